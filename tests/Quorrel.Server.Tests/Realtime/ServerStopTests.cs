using System.Diagnostics;
using Quorrel.Contracts.Realtime;
using Quorrel.Server.Economy;
using Quorrel.Server.Matches;
using Quorrel.Server.Tests.Infrastructure;
using Quorrel.Server.Tests.Referee;

namespace Quorrel.Server.Tests.Realtime;

/// <summary>
/// A lone server stopping under players in a match: it takes its rooms with it, so before their connections close it
/// ends the match without a winner, gives both stakes back as they were paid, and tells both games; and it does not
/// wait for its clients to go.
/// </summary>
public sealed class ServerStopTests
{
    private const int Table = 3;

    public enum Stop
    {
        /// <summary>The embedded server closing with the game that hosts it.</summary>
        Embedded,

        /// <summary>The server program stopped by SIGTERM.</summary>
        Terminated,
    }

    [Theory]
    [InlineData(Stop.Embedded)]
    [InlineData(Stop.Terminated)]
    public async Task A_stop_mid_match_abandons_it_refunds_both_stakes_exactly_and_tells_both_games_before_their_sockets_close(Stop stop)
    {
        var data = Path.Combine(Path.GetTempPath(), "quorrel-stop-" + Guid.NewGuid().ToString("N"));
        OnlinePlayer owner, guest;
        await using (var setup = await TestServer.StartAsync(DatabaseKind.Sqlite, dataDirectory: data))
        {
            owner = await setup.NewPlayerAsync(coins: 1000);
            // The guest's coins are bought ones: its stake is withdrawable and must come back so.
            guest = await setup.NewPlayerAsync(coins: 0);
            await setup.Service<WalletService>().ApplyAsync(guest.Id, 400, LedgerReasons.Payment, "test:" + guest.Id, part: CoinPart.Withdrawable);
        }

        TestServer? embedded = null;
        ServerProcess? child = null;
        if (stop == Stop.Embedded) embedded = await TestServer.StartAsync(DatabaseKind.Sqlite, dataDirectory: data);
        else child = await ServerProcess.StartOnAsync(data);
        var address = embedded?.BaseAddress ?? child!.BaseAddress;
        string match;
        try
        {
            await using var ownerRooms = await new RoomProbe(address, owner).InLobbyAsync();
            await using var guestRooms = await new RoomProbe(address, guest).InLobbyAsync();
            await using var chat = new ChatProbe(address, owner);
            await chat.Next("Connected");
            match = await StartedMatchAsync(ownerRooms, guestRooms);

            var stopping = Stopwatch.StartNew();
            if (embedded is not null) await embedded.Server.StopAsync(TestContext.Current.CancellationToken);
            else await child!.TerminateAsync();
            stopping.Stop();

            // The host's shutdown time-out is 5 s; waiting on the clients' sockets took all of it (and 30 s before that).
            Assert.True(stopping.Elapsed < TimeSpan.FromSeconds(4), $"the stop took {stopping.Elapsed.TotalSeconds:F1} s");
            foreach (var probe in new[] { ownerRooms, guestRooms })
            {
                var told = await WithServerLog(probe.Events.NextAsync(e => e.Code == RoomEvents.MatchAbandoned), embedded, child);
                Assert.Equal((0, (object?)MatchAbandonedTexts.ServerRestarted), (told.Sender, told.CustomData));
                await probe.Next("Disconnected");
                var log = probe.Log.All.ToList();
                Assert.True(log.IndexOf($"Event {RoomEvents.MatchAbandoned} 0") < log.FindIndex(l => l.StartsWith("Disconnected", StringComparison.Ordinal)));
                // Nobody left the room, so nobody was handed the other's stake.
                Assert.DoesNotContain(log, l => l.StartsWith("Left", StringComparison.Ordinal));
            }
            await chat.Next("Disconnected");
            if (child is not null) Assert.Equal(0, child.ExitCode);
        }
        finally
        {
            if (embedded is not null) await embedded.DisposeAsync();
            if (child is not null) await child.DisposeAsync();
        }

        await using (var again = await TestServer.StartAsync(DatabaseKind.Sqlite, dataDirectory: data))
        {
            var record = await again.Service<MatchService>().FindAsync(match);
            Assert.Equal((MatchEndReasons.Abandoned, (string?)null), (record!.EndReason, record.WinnerId));
            var wallets = again.Service<WalletService>();
            Assert.Equal(new WalletParts(1000, 0), await wallets.PartsAsync(owner.Id));
            Assert.Equal(new WalletParts(400, 400), await wallets.PartsAsync(guest.Id));
            await again.AssertWalletsMatchLedgersAsync(owner.Id, guest.Id);
        }
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }

    /// <summary>A wait whose failure shows what the server logged.</summary>
    private static async Task<T> WithServerLog<T>(Task<T> wait, TestServer? embedded, ServerProcess? child)
    {
        try
        {
            return await wait;
        }
        catch (TimeoutException e)
        {
            var log = child?.Log ?? string.Join('\n', embedded!.Logs.Lines.Where(l => l.Contains("Quorrel", StringComparison.Ordinal)));
            throw new TimeoutException(e.Message + "\nServer log:\n" + log, e);
        }
    }

    /// <summary>The two players meet at the table, both are ready, and the owner racks and breaks: the match is under way.</summary>
    internal static async Task<string> StartedMatchAsync(RoomProbe owner, RoomProbe guest)
    {
        owner.Client.CreateRoom("stop-" + Guid.NewGuid(), TableRooms.Private(Table));
        await owner.Next("JoinedRoom");
        guest.Client.JoinRoom(owner.Client.CurrentRoom!.Name);
        await guest.Next("JoinedRoom");
        var match = (await owner.Next("Properties match="))["Properties match=".Length..];
        owner.Client.RaiseEvent(RoomEvents.ReadyWithCue, "0-0");
        guest.Client.RaiseEvent(RoomEvents.ReadyWithCue, "0-0");
        await owner.Events.NextAsync(e => e.Code == RoomEvents.ReadyWithCue);
        await guest.Events.NextAsync(e => e.Code == RoomEvents.ReadyWithCue);
        owner.Client.RaiseEvent(RoomEvents.RackPositions, RefereedRoom.StandardRack());
        await guest.Events.NextAsync(e => e.Code == RoomEvents.RackPositions);
        owner.Client.RaiseEvent(RoomEvents.ShotImpulse, RefereedRoom.Break);
        await guest.Events.NextAsync(e => e.Code == RoomEvents.ShotVerdict);
        return match;
    }
}
