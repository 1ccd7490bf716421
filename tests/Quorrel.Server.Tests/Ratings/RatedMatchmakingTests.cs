using Microsoft.Extensions.DependencyInjection;
using Quorrel.Contracts.Realtime;
using Quorrel.Server.Ratings;
using Quorrel.Server.Storage;
using Quorrel.Server.Tests.Infrastructure;
using Quorrel.Server.Tests.Realtime;

namespace Quorrel.Server.Tests.Ratings;

/// <summary>Table matchmaking prefers the closest rating the server keeps and widens with the wait, on the server's clock.</summary>
public sealed class RatedMatchmakingTests(SharedServers servers)
{
    [Theory]
    [InlineData(0, 100, true)]
    [InlineData(0, 101, false)]
    [InlineData(2.9, 101, false)]
    [InlineData(3, 200, true)]
    [InlineData(3, 201, false)]
    [InlineData(6, 400, true)]
    [InlineData(9.9, 401, false)]
    [InlineData(10, 5000, true)]
    public void The_window_widens_in_the_documented_steps(double waitedSeconds, double apart, bool accepted) =>
        Assert.Equal(accepted, MatchmakingWindow.Accepts(1500, 1500 + apart, TimeSpan.FromSeconds(waitedSeconds)));

    [Fact]
    public async Task A_newcomer_meets_the_closer_of_two_waiting_players()
    {
        var server = await servers.GetAsync(DatabaseKind.Sqlite);
        var table = 100 + Random.Shared.Next(1_000_000); // a partition of its own on the shared server
        await using var far = await RatedClientAsync(server, 1500);
        await using var near = await RatedClientAsync(server, 1900);
        await using var newcomer = await RatedClientAsync(server, 1880);

        var farRoom = await far.MatchAtTableAsync(table);
        // 400 apart: the second player waits for someone closer rather than take the first one's room at once.
        near.Client.JoinRandomOrCreateRoom(TableRooms.Expectation(table), TableRooms.Public(table));
        await WaitingAsync(server, near);

        // The two close searches meet in a room one of them makes; the first player still waits alone.
        var room = await newcomer.MatchAtTableAsync(table);
        Assert.NotEqual(farRoom, room);
        Assert.Equal(room, near.Client.CurrentRoom?.Name ?? (await near.Next("JoinedRoom")).Split(' ')[1]);
        Assert.Equal(1, far.Client.CurrentRoom!.PlayerCount);
    }

    [Fact]
    public async Task After_the_widening_time_anyone_at_the_table_is_taken_and_a_search_given_up_takes_nobody()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite);
        const int Table = 3;
        await using var waiting = await RatedClientAsync(server, 1500);
        await using var distant = await RatedClientAsync(server, 2600);
        await using var quitter = await RatedClientAsync(server, 2700);

        var room = await waiting.MatchAtTableAsync(Table);
        // A search given up while it waits: the client is outside rooms at once and hears nothing of it.
        quitter.Client.JoinRandomOrCreateRoom(TableRooms.Expectation(Table), TableRooms.Public(Table));
        await WaitingAsync(server, quitter);
        Assert.True(quitter.Client.LeaveRoom());
        await LoggedAsync(server, $"Player {quitter.Player!.Id} gave up the table search");

        distant.Client.JoinRandomOrCreateRoom(TableRooms.Expectation(Table), TableRooms.Public(Table));
        await WaitingAsync(server, distant);
        server.Clock.Advance(MatchmakingWindow.AnyoneAfter);
        Assert.StartsWith($"JoinedRoom {room} 2", await distant.Next("JoinedRoom"));
        Assert.Equal($"Entered 2 {distant.Player!.Id}", await waiting.Next("Entered"));

        Assert.DoesNotContain(quitter.Log.All, line => line.StartsWith("JoinedRoom", StringComparison.Ordinal) || line == "LeftRoom" || line == "CreatedRoom");
        // The client that gave up searches again as before, alone at the table now.
        await quitter.MatchAtTableAsync(Table);
        Assert.Equal(["CreatedRoom"], quitter.Log.All.Where(line => line == "CreatedRoom"));
    }

    /// <summary>A room client of a new player whose server-kept rating is <paramref name="rating"/>.</summary>
    private static async Task<RoomProbe> RatedClientAsync(TestServer server, double rating)
    {
        var player = await server.NewPlayerAsync();
        await using var scope = server.Server.Services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<QuorrelDbContext>();
        await db.InWriteTransactionAsync(server.Service<WriteGate>(), async () =>
        {
            db.Ratings.Add(new PlayerRating { PlayerId = player.Id, Skill = new SkillRating(rating, 60, 0.06), RatedMatches = 20, UpdatedAt = DateTime.UtcNow });
            await db.SaveChangesAsync();
            return true;
        }, TestContext.Current.CancellationToken);
        return await server.RoomClientAsync(player);
    }

    private static Task WaitingAsync(TestServer server, RoomProbe probe) =>
        LoggedAsync(server, $"Player {probe.Player!.Id} (rating ");

    private static async Task LoggedAsync(TestServer server, string text)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!server.Logs.Lines.Any(line => line.Contains(text, StringComparison.Ordinal)))
        {
            Assert.True(DateTime.UtcNow < deadline, $"The server never logged \"{text}\".");
            await Task.Delay(10, TestContext.Current.CancellationToken);
        }
    }
}
