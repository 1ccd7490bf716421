using Quorrel.Contracts.Realtime;
using Quorrel.Server.Economy;
using Quorrel.Server.Matches;
using Quorrel.Server.Realtime;
using Quorrel.Server.Tests.Infrastructure;
using Quorrel.Server.Tests.Referee;

namespace Quorrel.Server.Tests.Realtime;

/// <summary>
/// A lone server killed mid-match (SIGKILL: nothing of it runs after) and started again: the match resumes from its last
/// verdict when both players are back in its room within the keep-alive time, so a crash voids nothing; otherwise it is
/// abandoned and both stakes go back exactly as they were paid.
/// </summary>
public sealed class CrashResumeTests
{
    private sealed record Crashed(string Data, OnlinePlayer Owner, OnlinePlayer Guest, string Room, string Match, ShotVerdict Last);

    /// <summary>Two players start a match on the server program, the owner breaks, and the process is killed.</summary>
    private static async Task<Crashed> CrashMidMatchAsync()
    {
        var data = Path.Combine(Path.GetTempPath(), "quorrel-crash-" + Guid.NewGuid().ToString("N"));
        OnlinePlayer owner, guest;
        await using (var setup = await TestServer.StartAsync(DatabaseKind.Sqlite, dataDirectory: data))
        {
            owner = await setup.NewPlayerAsync(coins: 1000);
            guest = await setup.NewPlayerAsync(coins: 0);
            await setup.Service<WalletService>().ApplyAsync(guest.Id, 400, LedgerReasons.Payment, "test:" + guest.Id, part: CoinPart.Withdrawable);
        }
        await using var child = await ServerProcess.StartOnAsync(data);
        await using var ownerRooms = await new RoomProbe(child.BaseAddress, owner).InLobbyAsync();
        await using var guestRooms = await new RoomProbe(child.BaseAddress, guest).InLobbyAsync();
        var match = await ServerStopTests.StartedMatchAsync(ownerRooms, guestRooms);
        var last = (ShotVerdict)(await ownerRooms.Events.NextAsync(e => e.Code == RoomEvents.ShotVerdict)).CustomData!;
        var room = ownerRooms.Client.CurrentRoom!.Name;

        await child.KillAsync();
        await ownerRooms.Next("Disconnected");
        await guestRooms.Next("Disconnected");
        Assert.DoesNotContain(ownerRooms.Events.All, e => e.Code == RoomEvents.MatchAbandoned);
        return new Crashed(data, owner, guest, room, match, last);
    }

    private static async Task<RoomProbe> RejoinAsync(TestServer server, OnlinePlayer player, string room)
    {
        var probe = await new RoomProbe(server.BaseAddress, player).InLobbyAsync();
        probe.Client.JoinRoom(room);
        await probe.Next("JoinedRoom");
        return probe;
    }

    [Fact]
    public async Task Both_players_back_in_time_resume_from_the_last_verdict_and_the_match_is_still_decided_so_a_loser_cannot_void_it()
    {
        var crashed = await CrashMidMatchAsync();
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite, dataDirectory: crashed.Data);
        Assert.False((await server.Service<MatchService>().FindAsync(crashed.Match))!.HasEnded);

        // Nobody else gets into the room that waits for the match's players.
        await using var stranger = await server.RoomClientAsync();
        stranger.Client.JoinRoom(crashed.Room);
        Assert.Equal($"JoinRoomFailed {RealtimeReturnCodes.GameClosed}", await stranger.Next("JoinRoomFailed"));

        // The guest comes back first, then the owner, a little before the keep-alive time runs out.
        await using var guest = await RejoinAsync(server, crashed.Guest, crashed.Room);
        server.Clock.Advance(server.Options.Realtime.KeepAliveTimeout - TimeSpan.FromSeconds(1));
        await using var owner = await RejoinAsync(server, crashed.Owner, crashed.Room);
        Assert.Equal(0, await server.Service<CrashedMatchRecovery>().SweepAsync());
        // Each keeps the actor number the log knows them by, and the match is the one the stakes are held for.
        Assert.Equal((1, 2), (owner.Client.LocalPlayer!.ActorNumber, guest.Client.LocalPlayer!.ActorNumber));
        Assert.Equal(crashed.Match, owner.Client.CurrentRoom!.CustomProperties[RoomProperties.Match]);
        foreach (var probe in new[] { owner, guest })
        {
            var resumed = await probe.Events.NextAsync(e => e.Code == RoomEvents.MatchResumed);
            Assert.Equal(0, resumed.Sender);
            Assert.True(crashed.Last.SameAs((ShotVerdict)resumed.CustomData!), "the resumed table is the last verdict's");
        }

        // Play goes on from there: the player to move strokes, the other may not.
        var (mover, watcher) = crashed.Last.NextPlayer == 1 ? (owner, guest) : (guest, owner);
        var cueBall = crashed.Last.Balls[0]!.Value;
        watcher.Client.RaiseEvent(RoomEvents.ShotImpulse, RefereedRoom.Miss(cueBall));
        Assert.Equal($"Refused {RoomEvents.ShotImpulse} {RoomEventRefusals.NotYourTurn}", await watcher.Next($"Refused {RoomEvents.ShotImpulse}"));
        if (crashed.Last.CueBallInHand) mover.Client.RaiseEvent(RoomEvents.HandAfterBreak, 1);
        mover.Client.RaiseEvent(RoomEvents.ShotImpulse, RefereedRoom.Miss(cueBall));
        var next = (ShotVerdict)(await watcher.Events.NextAsync(e => e.Code == RoomEvents.ShotVerdict)).CustomData!;
        Assert.Equal(crashed.Last.ShotNumber + 1, next.ShotNumber);

        // The match is under way as before the crash: the player who leaves it loses it.
        guest.Client.LeaveRoom();
        await owner.Next("Left");
        var record = await server.Service<MatchService>().FindAsync(crashed.Match);
        Assert.Equal((MatchEndReasons.PlayerLeft, crashed.Owner.Id), (record!.EndReason, record.WinnerId));
        try { Directory.Delete(crashed.Data, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task A_match_one_player_does_not_come_back_to_in_time_is_abandoned_and_both_stakes_go_back_exactly()
    {
        var crashed = await CrashMidMatchAsync();
        await using (var server = await TestServer.StartAsync(DatabaseKind.Sqlite, dataDirectory: crashed.Data))
        {
            await using var owner = await RejoinAsync(server, crashed.Owner, crashed.Room);
            server.Clock.Advance(server.Options.Realtime.KeepAliveTimeout);
            Assert.Equal(1, await server.Service<CrashedMatchRecovery>().SweepAsync());

            var told = await owner.Events.NextAsync(e => e.Code == RoomEvents.MatchAbandoned);
            Assert.Equal(MatchAbandonedTexts.NotResumed, told.CustomData);
            var record = await server.Service<MatchService>().FindAsync(crashed.Match);
            Assert.Equal((MatchEndReasons.Abandoned, (string?)null), (record!.EndReason, record.WinnerId));
            Assert.Equal(new WalletParts(1000, 0), await server.Service<WalletService>().PartsAsync(crashed.Owner.Id));
            Assert.Equal(new WalletParts(400, 400), await server.Service<WalletService>().PartsAsync(crashed.Guest.Id));
            await server.AssertWalletsMatchLedgersAsync(crashed.Owner.Id, crashed.Guest.Id);

            // The guest coming back too late finds no match to resume, and no new one is made over the old one's stakes.
            await using var guest = await new RoomProbe(server.BaseAddress, crashed.Guest).InLobbyAsync();
            guest.Client.JoinRoom(crashed.Room);
            await guest.Next("JoinedRoom");
            Assert.DoesNotContain(guest.Events.All, e => e.Code == RoomEvents.MatchResumed);
            Assert.Equal(new WalletParts(400, 400), await server.Service<WalletService>().PartsAsync(crashed.Guest.Id));
        }
        try { Directory.Delete(crashed.Data, recursive: true); } catch (IOException) { }
    }
}
