using Quorrel.Contracts.Realtime;
using Quorrel.Server.Matches;
using Quorrel.Server.Realtime;
using Quorrel.Server.Tests.Infrastructure;
using Quorrel.Server.Tests.Referee;
using Quorrel.Services.Realtime;

namespace Quorrel.Server.Tests.Realtime;

/// <summary>The room records its match, and the keep-alive time-out removes a silent player, on the server's clock.</summary>
public sealed class RoomMatchTests(SharedServers servers)
{
    private const int Table = 3;

    private static async Task<string> MatchIdAsync(RoomProbe probe)
    {
        var line = await probe.Next("Properties match=");
        return line["Properties match=".Length..];
    }

    [Fact]
    public async Task A_table_room_records_its_match_ends_it_on_the_verdict_and_makes_a_rematch_only_when_both_ask()
    {
        var server = await servers.GetAsync(DatabaseKind.Sqlite);
        var matches = server.Service<MatchService>();
        // A hidden room: the catalogue's table 3 is a partition other tests use too.
        await using var room = await RefereedRoom.OpenAsync(server, Table);
        var (owner, joiner) = (room.Owner, room.Guest);

        var first = room.Match;
        Assert.Equal(first, await MatchIdAsync(joiner));
        var record = await matches.FindAsync(first, TestContext.Current.CancellationToken);
        Assert.Equal((room.Name, Table, owner.Player!.Id, joiner.Player!.Id), (record!.Room, record.TableNumber, record.PlayerOneId, record.PlayerTwoId));

        // The joiner pots the black too early: the referee's verdict gives the owner the match.
        await room.RackAsync();
        var deciding = await ProbePlay.UntilTheGuestLosesAsync(room);
        Assert.Equal((VerdictResult.ShooterLost, 2), (deciding.Result, deciding.Shooter));
        record = await matches.FindAsync(first, TestContext.Current.CancellationToken);
        Assert.Equal((owner.Player.Id, MatchEndReasons.Decided), (record!.WinnerId, record.EndReason));

        // Rematch: the new match is announced before the second request reaches the first asker.
        owner.Client.RaiseEvent(RoomEvents.RematchRequest, 1);
        await joiner.Events.NextAsync(e => e.Code == RoomEvents.RematchRequest);
        joiner.Client.RaiseEvent(RoomEvents.RematchRequest, 1);
        await owner.Events.NextAsync(e => e.Code == RoomEvents.RematchRequest);
        var second = owner.Client.CurrentRoom!.CustomProperties[RoomProperties.Match] as string;
        Assert.NotEqual(first, second);
        Assert.Equal([$"Properties match={second}", "Event 195 2"], owner.Log.All.TakeLast(2));

        // A property the server owns cannot be written by a client.
        owner.Client.CurrentRoom.SetCustomProperties(new Dictionary<string, object?> { [RoomProperties.Match] = "mine", [RoomProperties.IsAvailable] = false });
        await joiner.Next("Properties isAvailable=False");
        Assert.Equal(second, joiner.Client.CurrentRoom!.CustomProperties[RoomProperties.Match]);

        // The owner leaves during the rematch: the one who stays wins it.
        owner.Client.LeaveRoom();
        await joiner.Next("Left 1");
        record = await matches.FindAsync(second!);
        Assert.Equal((joiner.Player.Id, MatchEndReasons.PlayerLeft), (record!.WinnerId, record.EndReason));
    }

    [Fact]
    public async Task A_silent_player_is_removed_after_the_keep_alive_time_out_and_the_one_who_stays_wins()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite, options => options.Realtime.SweepInterval = TimeSpan.FromHours(1));
        var live = server.Service<LiveConnections>();
        await using var stays = await server.RoomClientAsync();
        await using var silent = await server.RoomClientAsync();
        var table = TableRooms.Public(Table);
        stays.Client.CreateRoom("timeout-" + Guid.NewGuid(), table);
        await stays.Next("JoinedRoom");
        silent.Client.JoinRoom(stays.Client.CurrentRoom!.Name);
        await silent.Next("JoinedRoom");
        var match = await MatchIdAsync(stays);
        // Both games finished the pre-match screen: the match is under way, so the silent player loses it.
        stays.Client.RaiseEvent(RoomEvents.ReadyWithCue, "0-0");
        silent.Client.RaiseEvent(RoomEvents.ReadyWithCue, "0-0");
        await stays.Events.NextAsync(e => e.Code == RoomEvents.ReadyWithCue);
        await silent.Events.NextAsync(e => e.Code == RoomEvents.ReadyWithCue);

        // The silent player's game is in the background with no keep-alive time: it stops pinging.
        silent.Client.KeepAliveInBackground = 0;
        silent.Client.SetPaused(true);
        // A keep-alive its timer sent just before the pause may still be on its way (a loaded machine delays it):
        // a round trip of the silent client's own puts it behind us before the clock moves.
        silent.Client.JoinLobby();
        await silent.Next("JoinedLobby");
        server.Clock.Advance(TimeSpan.FromSeconds(44));
        stays.Client.SendKeepAlive();
        Assert.Equal(0, await SweepAfterRoundTripAsync(stays, live));

        server.Clock.Advance(TimeSpan.FromSeconds(2));
        stays.Client.SendKeepAlive();
        Assert.Equal(1, await SweepAfterRoundTripAsync(stays, live));

        var left = await stays.Events.NextAsync(e => e.Code == RoomEvents.PlayerLeft);
        Assert.Equal(2, left.Sender);
        Assert.Equal($"Disconnected {DisconnectCause.ServerTimeout}", await silent.Next("Disconnected"));
        var record = await server.Service<MatchService>().FindAsync(match);
        Assert.Equal((stays.Player!.Id, MatchEndReasons.PlayerTimedOut), (record!.WinnerId, record.EndReason));
        // The room writes its log line after it has told the player who stays.
        bool Logged() => server.Logs.Lines.Any(line => line.Contains($"Player {silent.Player!.Id} left room") && line.Contains("TimedOut"));
        for (var wait = 0; wait < 200 && !Logged(); wait++) await Task.Delay(10, TestContext.Current.CancellationToken);
        Assert.Contains(server.Logs.Lines, line => line.Contains($"Player {silent.Player!.Id} left room") && line.Contains("TimedOut"));
    }

    /// <summary>Sweeps once the server has handled everything the client sent before (a lobby round trip proves it).</summary>
    private static async Task<int> SweepAfterRoundTripAsync(RoomProbe probe, LiveConnections live)
    {
        probe.Client.JoinLobby();
        await probe.Next("JoinedLobby");
        return live.SweepSilent();
    }
}
