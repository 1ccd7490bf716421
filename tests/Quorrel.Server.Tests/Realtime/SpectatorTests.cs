/*
 * Runs real matches on a test server and watches them through probes, which record the events and
 * log lines their clients receive. MatchInPlayAsync opens and starts a room and hands back the
 * owner's backend login, FriendOfAsync uses that login to make a friend, and WatchAsync asks to
 * watch and returns the answer as text. Play for spectators waits in SpectatorFeeds until the
 * server's clock has moved on by the delay and ReleaseDueAsync is called, so the delay test drives
 * both itself. Eventually covers the gap between an action and its arrival in that queue.
 */
using System.Numerics;
using Quorrel.Contracts.Backend;
using Quorrel.Contracts.Realtime;
using Quorrel.Server.Realtime;
using Quorrel.Server.Tests.Infrastructure;
using Quorrel.Server.Tests.Referee;
using Quorrel.Services.Backend;

namespace Quorrel.Server.Tests.Realtime;

/// <summary>Friends watching a match: who may, how many, what they get and when, and that nothing they send reaches the players.</summary>
public sealed class SpectatorTests(SharedServers servers)
{
    /// <summary>A refereed room whose match has started, its owner's backend login, for the owner's friends list.</summary>
    private static async Task<(RefereedRoom Room, BackendClient Owner)> MatchInPlayAsync(TestServer server)
    {
        // The login is returned with the room because the right to watch comes from the owner's
        // own friends list, which only the owner's login can extend here. The caller disposes the
        // room.
        var (backend, owner) = await server.NewPlayerWithBackendAsync();
        var room = await RefereedRoom.OpenAsync(server, ownerPlayer: owner);
        await room.StartAsync();
        return (room, backend);
    }

    /// <summary>A new player whom <paramref name="befriender"/> holds as a friend, connected to the rooms.</summary>
    private static async Task<RoomProbe> FriendOfAsync(TestServer server, BackendClient befriender)
    {
        var friend = await server.NewPlayerAsync();
        await befriender.AddFriendAsync(new AddFriendRequest { FriendPlayFabId = friend.Id });
        return await server.RoomClientAsync(friend);
    }

    private static async Task<string> WatchAsync(RoomProbe spectator, RefereedRoom room)
    {
        // True means only that the request went out; a watch that is refused later returns true
        // here as well.
        Assert.True(spectator.Client.WatchFriend(room.Owner.Player!.Id));
        // Waits for either answer, so a refusal comes back at once as text for the caller to check
        // instead of ending in a time-out.
        return await spectator.Log.NextAsync(l => l.StartsWith("Watching", StringComparison.Ordinal) || l.StartsWith("WatchFailed", StringComparison.Ordinal), "a watch's answer");
    }

    [Fact]
    public async Task A_friend_who_comes_in_mid_match_gets_the_current_table_at_once_and_the_play_from_then_on_only_after_the_delay()
    {
        // A server of its own, because this test moves the server's clock by the whole delay and
        // counts what the feed holds.
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite);
        var feeds = server.Service<SpectatorFeeds>();
        var (room, ownerBackend) = await MatchInPlayAsync(server);
        await using var _ = room;
        await room.RackAsync();
        var broken = await room.StrokeAsync(room.Owner, RefereedRoom.Break);
        await room.AnnounceAsync(room.Owner, broken);

        await using var spectator = await FriendOfAsync(server, ownerBackend);
        Assert.Equal($"Watching {room.Name}", await WatchAsync(spectator, room));
        // The table comes with the watch itself: no time has been added to the clock, yet the
        // spectator already has the verdict of the break.
        Assert.True(spectator.WatchedTable!.SameAs(broken));
        Assert.True(spectator.Client.IsWatching);
        // The spectator is in the room without being listed among its players.
        Assert.Equal([1, 2], spectator.Client.CurrentRoom!.Players.Keys.Order());
        await room.Owner.Next("Properties watchers=1");
        await room.Guest.Next("Properties watchers=1");

        // The mover aims (relayed by its connection), talks (never for spectators) and strikes (through the referee).
        var mover = broken.NextPlayer == 1 ? room.Owner : room.Guest;
        var aim = new Quaternion(0, 0, 0.25f, 1);
        mover.Client.RaiseEvent(RoomEvents.CueRotation, aim);
        mover.Client.RaiseEvent(RoomEvents.QuickMessage, "private words");
        // Once the opponent has the message, the server has handled it, so a copy meant for
        // spectators would show up in the count of held items below.
        await room.Other(mover).Events.NextAsync(e => e.Code == RoomEvents.QuickMessage);
        // Needs the cue ball on the table after the break; a null slot 0 would throw here.
        var next = await room.StrokeAsync(mover, RefereedRoom.Miss(broken.Balls[0]!.Value));

        // Held back: the count, the aim, the stroke and the verdict, and nothing written yet.
        await Eventually(() => feeds.HeldFor(room.Name) >= 4);
        await feeds.ReleaseDueAsync();
        // Stops 100 ms short of the delay: the release that follows must let nothing out, and all
        // four items stay held.
        server.Clock.Advance(server.Options.Realtime.SpectatorDelay - TimeSpan.FromMilliseconds(100));
        await feeds.ReleaseDueAsync();
        Assert.Empty(spectator.Events.All);
        Assert.Equal(4, feeds.HeldFor(room.Name));

        // The last 100 ms bring the advance to exactly the delay, which is enough for all four to
        // go.
        server.Clock.Advance(TimeSpan.FromMilliseconds(100));
        await feeds.ReleaseDueAsync();
        var verdict = await spectator.Events.NextAsync(e => e.Code == RoomEvents.ShotVerdict);
        Assert.True(((ShotVerdict)verdict.CustomData!).SameAs(next));
        // Four items were held but only three are events: the watcher count arrives as a room
        // property and is checked in the log. The exact list also shows that the quick message was
        // left out and that the order of play was kept.
        Assert.Equal([RoomEvents.CueRotation, RoomEvents.ShotImpulse, RoomEvents.ShotVerdict], spectator.Events.All.Select(e => e.Code));
        Assert.Equal(aim, spectator.Events.All[0].CustomData);
        Assert.Contains("Properties watchers=1", spectator.Log.All);
        Assert.Equal(0, feeds.HeldFor(room.Name));

        // The players go: the spectator sees the room end behind time too, and is free to play or watch again.
        var name = room.Name;
        room.Owner.Client.LeaveRoom();
        room.Guest.Client.LeaveRoom();
        await room.Guest.Next("LeftRoom");
        // Each departure (its two frames), then the room's end.
        await Eventually(() => feeds.HeldFor(name) >= 5);
        Assert.DoesNotContain("LeftRoom", spectator.Log.All);
        server.Clock.Advance(server.Options.Realtime.SpectatorDelay);
        await feeds.ReleaseDueAsync();
        await spectator.Next("LeftRoom");
        Assert.False(spectator.Client.IsWatching);
        Assert.Equal(2, spectator.Events.All.Count(e => e.Code == RoomEvents.PlayerLeft));
        // Taking a seat at another table proves that the client is free again; a different name
        // shows it is not back in the old room.
        Assert.NotEqual(name, await spectator.MatchAtTableAsync(1));
    }

    [Fact]
    public async Task Nothing_a_spectator_sends_reaches_the_players_and_leaving_lowers_the_count()
    {
        var server = await servers.GetAsync(DatabaseKind.Sqlite);
        var (room, ownerBackend) = await MatchInPlayAsync(server);
        await using var _ = room;
        await room.RackAsync();
        await using var spectator = await FriendOfAsync(server, ownerBackend);
        Assert.StartsWith("Watching", await WatchAsync(spectator, room));
        await room.Owner.Next("Properties watchers=1");

        (byte Code, object? Content)[] attempts =
        [
            (RoomEvents.ShotImpulse, RefereedRoom.Break),
            (RoomEvents.ShooterWon, null),
            (RoomEvents.ShooterLost, null),
            (RoomEvents.QuickMessage, "hit the seven"),
            (RoomEvents.CueRotation, Quaternion.Identity),
            (RoomEvents.GamePaused, 1),
        ];
        // RaiseEvent returns true although the event is refused, so the refusal has to be read
        // from the log. The space after the code in the awaited text matters: without it, "Refused
        // 19" would also fit a line for code 193, and both codes are tried here.
        foreach (var (code, content) in attempts)
        {
            Assert.True(spectator.Client.RaiseEvent(code, content));
            Assert.Equal($"Refused {code} {RoomEventRefusals.Spectating}", await spectator.Next($"Refused {code} "));
        }
        // The players' own exchange goes on, and none of the spectator's events came before it.
        var marker = new Quaternion(0, 0, 0.5f, 1);
        // The marker differs from the identity rotation that the spectator sent, so only a
        // player's own event can end these waits. It goes both ways because each player's list is
        // checked afterwards.
        room.Owner.Client.RaiseEvent(RoomEvents.CueRotation, marker);
        await room.Guest.Events.NextAsync(e => Equals(e.CustomData, marker));
        room.Guest.Client.RaiseEvent(RoomEvents.CueRotation, marker);
        await room.Owner.Events.NextAsync(e => Equals(e.CustomData, marker));
        // CueRotation is missing from this check because the players have just sent it to each
        // other.
        foreach (var player in new[] { room.Owner, room.Guest })
            Assert.DoesNotContain(player.Events.All, e => e.Code is RoomEvents.ShotImpulse or RoomEvents.ShooterWon or RoomEvents.ShooterLost or RoomEvents.QuickMessage or RoomEvents.GamePaused);
        // A spectator's win claim decides nothing.
        Assert.Null((await room.RecordAsync()).EndedAt);

        Assert.True(spectator.Client.LeaveRoom());
        await spectator.Next("LeftRoom");
        Assert.False(spectator.Client.IsWatching);
        await room.Owner.Next("Properties watchers=0");
        await room.Guest.Next("Properties watchers=0");
    }

    /// <summary>
    /// Opens the room step by step instead of through MatchInPlayAsync, since the first refusal
    /// needs a room whose match has not started. The three refusals carry different codes: no match
    /// in play, not a friend, and full.
    /// </summary>
    [Fact]
    public async Task Only_friends_of_a_player_watch_a_match_in_play_and_the_ninth_is_refused()
    {
        var server = await servers.GetAsync(DatabaseKind.Sqlite);
        var (backend, owner) = await server.NewPlayerWithBackendAsync();
        var room = await RefereedRoom.OpenAsync(server, ownerPlayer: owner);
        await using var _ = room;

        // Before both are ready the match is not in play.
        await using var early = await FriendOfAsync(server, backend);
        Assert.StartsWith($"WatchFailed {RealtimeReturnCodes.GameDoesNotExist}", await WatchAsync(early, room));
        await room.StartAsync();

        // A player who holds the owner as a friend, without being held as one, may not.
        var (strangerBackend, stranger) = await server.NewPlayerWithBackendAsync();
        // Adds the friendship in the wrong direction only: the stranger lists the owner, but the
        // owner does not list the stranger.
        await strangerBackend.AddFriendAsync(new AddFriendRequest { FriendPlayFabId = owner.Id });
        await using var strangerProbe = await server.RoomClientAsync(stranger);
        Assert.StartsWith($"WatchFailed {RealtimeReturnCodes.GameClosed}", await WatchAsync(strangerProbe, room));

        var watching = new List<RoomProbe> { early };
        try
        {
            Assert.StartsWith("Watching", await WatchAsync(early, room));
            // Starts at 1 because the early friend, refused before the start, now holds the first
            // place; seven more make eight.
            for (var i = 1; i < 8; i++)
            {
                var friend = await FriendOfAsync(server, backend);
                // Added before the assertion, so that the finally block disposes the probe even if
                // its watch is refused.
                watching.Add(friend);
                Assert.StartsWith("Watching", await WatchAsync(friend, room));
            }
            await room.Guest.Next("Properties watchers=8");
            await using var ninth = await FriendOfAsync(server, backend);
            Assert.Equal($"WatchFailed {RealtimeReturnCodes.GameFull} At most 8 spectators watch a match.", await WatchAsync(ninth, room));

            // The friends screen's question: the owner is watchable by a friend, not by the stranger.
            Assert.Equal([owner.Id], await WatchableAsync(await FriendBackendAsync(server, backend)));
            // The stranger's own list does hold the owner, so the empty answer shows that being
            // listed by the owner is what counts.
            Assert.Empty(await WatchableAsync(strangerBackend));
        }
        finally
        {
            // Skips the early friend, whose own await using disposes it.
            foreach (var probe in watching.Skip(1)) await probe.DisposeAsync();
        }
    }

    /// <summary>A new player held as a friend by <paramref name="befriender"/> who holds them back, by their backend login.</summary>
    private static async Task<BackendClient> FriendBackendAsync(TestServer server, BackendClient befriender)
    {
        var (backend, player) = await server.NewPlayerWithBackendAsync();
        await befriender.AddFriendAsync(new AddFriendRequest { FriendPlayFabId = player.Id });
        // The second direction is the only one the stranger has; with both in place, the owner is
        // in this player's list and this player is in the owner's.
        await backend.AddFriendAsync(new AddFriendRequest { FriendPlayFabId = befriender.PlayFabId });
        return backend;
    }

    private static async Task<List<string>> WatchableAsync(BackendClient backend)
    {
        var result = await backend.RunAsync(CloudFunctionNames.WatchableFriends);
        return [.. result.GetProperty("Friends").EnumerateArray().Select(e => e.GetString()!)];
    }

    private static async Task Eventually(Func<bool> condition)
    {
        // Polls in real time, not by the server's clock: up to 200 waits of 25 ms, about 5
        // seconds.
        for (var i = 0; i < 200 && !condition(); i++) await Task.Delay(25, TestContext.Current.CancellationToken);
        // Evaluates the condition once more, so it must have no side effects and must stay true
        // once met, as a count that only grows until the next release does.
        Assert.True(condition());
    }
}
