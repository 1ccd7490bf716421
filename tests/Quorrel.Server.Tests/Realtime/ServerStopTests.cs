using System.Diagnostics;
using Quorrel.Contracts.Realtime;
using Quorrel.Server.Matches;
using Quorrel.Server.Tests.Infrastructure;

namespace Quorrel.Server.Tests.Realtime;

/// <summary>A server stopping under connected players: it does not wait for them to go, and the stop decides no match.</summary>
public sealed class ServerStopTests
{
    private const int Table = 3;

    [Fact]
    public async Task A_server_with_players_in_a_match_and_in_the_chat_stops_at_once_and_leaves_the_match_to_its_next_start()
    {
        var data = Path.Combine(Path.GetTempPath(), "quorrel-stop-" + Guid.NewGuid().ToString("N"));
        string match;
        var server = await TestServer.StartAsync(DatabaseKind.Sqlite, dataDirectory: data);
        await using (server)
        {
            await using var owner = await server.RoomClientAsync();
            await using var joiner = await server.RoomClientAsync();
            await using var chat = new ChatProbe(server.BaseAddress, owner.Player!);
            await chat.Next("Connected");
            owner.Client.CreateRoom("stop-" + Guid.NewGuid(), TableRooms.Public(Table));
            await owner.Next("JoinedRoom");
            joiner.Client.JoinRoom(owner.Client.CurrentRoom!.Name);
            await joiner.Next("JoinedRoom");
            match = (await owner.Next("Properties match="))["Properties match=".Length..];

            var stopping = Stopwatch.StartNew();
            await server.Server.StopAsync(TestContext.Current.CancellationToken);
            stopping.Stop();

            // The host's shutdown time-out is 5 s; waiting on the clients' sockets took all of it (and 30 s before that).
            Assert.True(stopping.Elapsed < TimeSpan.FromSeconds(4), $"the stop took {stopping.Elapsed.TotalSeconds:F1} s");
            await owner.Next("Disconnected");
            await joiner.Next("Disconnected");
            await chat.Next("Disconnected");
            // Neither player left the room: neither was handed the other's stake.
            Assert.DoesNotContain(owner.Log.All, l => l.StartsWith("Left", StringComparison.Ordinal));
            Assert.DoesNotContain(joiner.Log.All, l => l.StartsWith("Left", StringComparison.Ordinal));
        }

        await using (var again = await TestServer.StartAsync(DatabaseKind.Sqlite, dataDirectory: data))
        {
            var record = await again.Service<MatchService>().FindAsync(match);
            Assert.Equal((MatchEndReasons.Abandoned, (string?)null), (record!.EndReason, record.WinnerId));
        }
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }
}
