/*
 * Runs two servers as one Orleans cluster and checks that rooms, chat, logout and crash recovery
 * work across them. Each test begins with StartClusterAsync, which skips without a Redis address,
 * starts the servers one after the other and returns once both see two active silos. The tests
 * then connect players to different servers and await the probes' events and log lines in a fixed
 * order, so each awaited step is also the synchronisation point for the next. WaitForMembersAsync
 * guards both the start and the moment after a silo has been stopped.
 */
using System.Numerics;
using System.Security.Cryptography;
using Microsoft.Extensions.DependencyInjection;
using Quorrel.Contracts.Realtime;
using Quorrel.Server.Realtime;
using Quorrel.Server.Storage;
using Quorrel.Server.Tests.Infrastructure;

namespace Quorrel.Server.Tests.Realtime;

/// <summary>
/// Two servers, each with its own silo, clustered through Redis and sharing one PostgreSQL database:
/// players connected to different servers meet at a table, play, chat and see each other's presence.
/// </summary>
public sealed class TwoSiloTests
{
    /// <summary>
    /// Environment variable with the Redis connection for the cluster; when it is unset or empty
    /// the tests skip instead of failing.
    /// </summary>
    public const string RedisVariable = "QUORREL_TEST_REDIS";

    /// <summary>Two servers of one new cluster on one PostgreSQL database; the cluster's id names the run.</summary>
    private static async Task<(TestServer A, TestServer B, string Cluster)> StartClusterAsync()
    {
        var redis = Environment.GetEnvironmentVariable(RedisVariable);
        // The skip is raised before any server starts, so there is nothing to dispose of when it
        // leaves the method.
        Assert.SkipWhen(string.IsNullOrEmpty(redis), $"{RedisVariable} is not set: no Redis server to cluster through.");
        // A random id for each run keeps clusters that share the same Redis from joining one
        // another: "test-" plus the first 12 of the GUID's 32 hex digits.
        var cluster = "test-" + Guid.NewGuid().ToString("N")[..12];
        // Both servers get the same 32 random bytes, because a token issued by one is presented to
        // the other, as when a player logs in at A and opens a room connection at B.
        var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        void Clustered(ServerOptions options)
        {
            options.RealtimeTokenKey = key;
            options.Realtime.Cluster.Redis = redis;
            options.Realtime.Cluster.ClusterId = cluster;
        }

        var siloA = await TestServer.StartAsync(DatabaseKind.Postgres, Clustered);
        // B can be configured only after A has started, since it takes over the database setting
        // from A's options.
        var database = siloA.Service<ServerOptions>().Database;
        // The Sqlite kind does not last: the callback replaces the database and the provider
        // together, which puts B on A's PostgreSQL database. The two assignments belong together,
        // as A's setting means nothing to another provider.
        var siloB = await TestServer.StartAsync(DatabaseKind.Sqlite, options =>
        {
            Clustered(options);
            options.Database = database;
            options.DatabaseProvider = DatabaseProvider.Postgres;
        });
        // Each silo learns of the membership by itself, so A seeing two members does not prove
        // that B does; both views are awaited.
        await WaitForMembersAsync(siloA, 2);
        await WaitForMembersAsync(siloB, 2);
        return (siloA, siloB, cluster);
    }

    [Fact]
    public async Task Players_on_different_silos_meet_at_one_table_and_exchange_events_messages_and_presence()
    {
        var (a, b, cluster) = await StartClusterAsync();
        // Disposal runs in reverse order of declaration, so the probes declared further down close
        // before the servers they are connected to.
        await using var siloA = a;
        await using var siloB = b;

        // Accounts come from either server's backend: the database is the same.
        var ann = await siloA.NewPlayerAsync();
        var bo = await siloB.NewPlayerAsync();
        await using var annRooms = await siloA.RoomClientAsync(ann);
        await using var boRooms = await siloB.RoomClientAsync(bo);
        var table = 3;
        var expected = TableRooms.Expectation(table);
        // A table the other tests do not use, so no waiting room of theirs is in the way.
        expected["run"] = cluster;
        var options = TableRooms.Public(table);
        options.CustomRoomProperties["run"] = cluster;
        // The cluster id has to stand in three places that agree: the filter a joiner asks with,
        // the room's own properties, and the list of properties the lobby may match on.
        options.CustomRoomPropertiesForLobby = [.. options.CustomRoomPropertiesForLobby, "run"];

        annRooms.Client.JoinRandomOrCreateRoom(expected, options);
        await annRooms.Next("JoinedRoom");
        // Bo searches only after Ann is in her room; otherwise each could create a room of their
        // own. The order also makes Ann number 1 and Bo number 2, which the sender checks below
        // rely on.
        boRooms.Client.JoinRandomOrCreateRoom(expected, options);
        await boRooms.Next("JoinedRoom");
        Assert.Equal(annRooms.Client.CurrentRoom!.Name, boRooms.Client.CurrentRoom!.Name);
        Assert.Equal($"Entered 2 {bo.Id}", await annRooms.Next("Entered"));
        var match = await annRooms.Next("Properties match=");

        // The index travels in the quaternion's X, so a lost, doubled or reordered event fails at
        // the very position where it happened.
        for (var i = 0; i < 100; i++) annRooms.Client.RaiseEvent(7, new Quaternion(i, 0, 0, 1));
        boRooms.Client.RaiseEvent(199, "3-10");
        for (var i = 0; i < 100; i++)
        {
            // No filter is given here, so an unexpected event before or among the hundred fails
            // the comparison too.
            var rotation = await boRooms.Events.NextAsync();
            Assert.Equal((7, 1, (object?)new Quaternion(i, 0, 0, 1)), (rotation.Code, rotation.Sender, rotation.CustomData));
        }
        var ready = await annRooms.Events.NextAsync();
        Assert.Equal((199, 2, (object?)"3-10"), (ready.Code, ready.Sender, ready.CustomData));

        // The match record written by one silo is the one both servers read.
        var record = await siloB.Service<Matches.MatchService>().FindAsync(match["Properties match=".Length..]);
        Assert.True(record!.Holds(ann.Id) && record.Holds(bo.Id));

        await using var annChat = new ChatProbe(siloA.BaseAddress, ann);
        await using var boChat = new ChatProbe(siloB.BaseAddress, bo);
        await annChat.Next("Connected");
        await boChat.Next("Connected");
        await bo.BefriendAsync(ann);
        annChat.Do(c => c.AddFriends([bo.Id]));
        // Bo is connected but has set no status yet, so the first one Ann receives is 0; his
        // change to 2 then has to cross from B to A.
        Assert.Equal($"Status {bo.Id} 0", await annChat.Next("Status"));
        boChat.Do(c => c.SetOnlineStatus(2));
        Assert.Equal($"Status {bo.Id} 2", await annChat.Next("Status"));
        annChat.Do(c => c.SendPrivateMessage(bo.Id, "INVITE_SEND;room;Ann;250;3"));
        Assert.Equal($"Private {ann.Id} INVITE_SEND;room;Ann;250;3", await boChat.Next("Private"));

        // Bo's server goes away: Ann hears of the departure and of the status.
        boRooms.Client.Disconnect();
        await annRooms.Events.NextAsync(e => e.Code == 254);
        await boChat.DisposeAsync();
        // Closing the chat connection, without any status call, is what takes Bo from 2 back to 0.
        Assert.Equal($"Status {bo.Id} 0", await annChat.Next("Status"));
    }

    [Fact]
    public async Task A_logout_on_one_server_closes_the_login_s_sockets_on_both_and_neither_takes_its_token_again()
    {
        var (a, b, _) = await StartClusterAsync();
        await using var siloA = a;
        await using var siloB = b;
        // The login is made at A while the room client connects to B, so closing that client
        // proves that the logout crossed the cluster.
        var (backend, player) = await siloA.LoginAsync(Guid.NewGuid().ToString());
        await using var rooms = await siloB.RoomClientAsync(player);
        await using var chatA = new ChatProbe(siloA.BaseAddress, player);
        await using var chatB = new ChatProbe(siloB.BaseAddress, player);
        // Both chats must be up before the logout, so that the later "Disconnected" lines come
        // from open connections being closed.
        await chatA.Next("Connected");
        await chatB.Next("Connected");

        await backend.LogoutAsync();

        Assert.Equal($"Disconnected {Services.Realtime.DisconnectCause.DisconnectByServerLogic}", await rooms.Next("Disconnected"));
        await chatA.Next("Disconnected");
        await chatB.Next("Disconnected");
        await siloA.AssertTokenRefusedAsync(player);
        await siloB.AssertTokenRefusedAsync(player);
    }

    /// <summary>
    /// The rows cover the room's silo stopping with both players back, the room's silo stopping
    /// with one player staying away, and the other silo stopping with both back.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public async Task When_a_silo_stops_mid_match_the_other_player_stays_connected_and_the_match_resumes_or_is_refunded(bool roomSiloStops, bool bothComeBack)
    {
        var (a, b, cluster) = await StartClusterAsync();
        await using var siloA = a;
        await using var siloB = b;
        var ann = await siloA.NewPlayerAsync();
        var bo = await siloB.NewPlayerAsync();
        // These two probes are disposed by hand, because one goes in the middle of the test with
        // its silo. A new exit path must dispose of stayProbe as well.
        var annRooms = await siloA.RoomClientAsync(ann);
        var boRooms = await siloB.RoomClientAsync(bo);
        var room = "silo-" + cluster;
        annRooms.Client.CreateRoom(room, TableRooms.Private(1));
        await annRooms.Next("JoinedRoom");
        boRooms.Client.JoinRoom(room);
        await boRooms.Next("JoinedRoom");
        var match = (await annRooms.Next("Properties match="))["Properties match=".Length..];
        annRooms.Client.RaiseEvent(RoomEvents.ReadyWithCue, "0-0");
        boRooms.Client.RaiseEvent(RoomEvents.ReadyWithCue, "0-0");
        await annRooms.Events.NextAsync(e => e.Code == RoomEvents.ReadyWithCue);
        annRooms.Client.RaiseEvent(RoomEvents.RackPositions, Referee.RefereedRoom.StandardRack());
        annRooms.Client.RaiseEvent(RoomEvents.ShotImpulse, Referee.RefereedRoom.Break);
        // The verdict is kept as the reference for the whole test: the resumed match must equal
        // it, and it decides who plays next and from where.
        var breakVerdict = (ShotVerdict)(await boRooms.Events.NextAsync(e => e.Code == RoomEvents.ShotVerdict)).CustomData!;

        // A silo stops; its player's connection goes with it, the other one's stays up.
        var roomOnA = siloA.Logs.Lines.Any(l => l.Contains($"joined room {room}", StringComparison.Ordinal));
        // Which silo hosts the room is not fixed in advance, so it is read from the logs.
        // Comparing two booleans for inequality demands that exactly one server logged the join;
        // otherwise the choice of silo below would mean nothing.
        Assert.NotEqual(roomOnA, siloB.Logs.Lines.Any(l => l.Contains($"joined room {room}", StringComparison.Ordinal)));
        // Either the silo of the room stops, or the other one (then the room learns of it when it cannot reach that player).
        var annGoes = roomOnA == roomSiloStops;
        // Ann is always connected to A, so annGoes also means that A stops. For example, with the
        // room on B and roomSiloStops false, both sides of the comparison are false, annGoes is
        // true, and A stops as the silo without the room.
        var (gone, stays) = annGoes ? (siloA, siloB) : (siloB, siloA);
        var (goneProbe, stayProbe) = annGoes ? (annRooms, boRooms) : (boRooms, annRooms);
        var goneSeat = annGoes ? ann : bo;
        await gone.Server.StopAsync(TestContext.Current.CancellationToken);
        await goneProbe.Next("Disconnected");
        await goneProbe.DisposeAsync();
        // The exact count matters: with the default "at least", two active members would already
        // satisfy a count of 1 and the wait would end at once.
        await WaitForMembersAsync(stays, 1, exactly: true);

        if (!bothComeBack)
        {
            // The player who stayed is seated in the room that came back; the other never returns in the keep-alive time.
            for (var wait = 0; wait < 500 && !stays.Logs.Lines.Any(l => l.Contains($"seated again in room {room}", StringComparison.Ordinal)); wait++) await Task.Delay(20);
            // Time moves only after the log shows the remaining player seated again, so the
            // keep-alive runs out in the room that came back. The loop above gives up after 500
            // waits of 20 ms, about ten seconds, without failing by itself.
            stays.Clock.Advance(stays.Options.Realtime.KeepAliveTimeout);
            Assert.Equal(1, await stays.Service<CrashedMatchRecovery>().SweepAsync());
            var told = await stayProbe.Events.NextAsync(e => e.Code == RoomEvents.MatchAbandoned);
            Assert.Equal(MatchAbandonedTexts.NotResumed, told.CustomData);
            var ended = await stays.Service<Matches.MatchService>().FindAsync(match);
            Assert.Equal((Matches.MatchEndReasons.Abandoned, (string?)null), (ended!.EndReason, ended.WinnerId));
            var wallets = stays.Service<Economy.WalletService>();
            // With no winner, both balances must equal the starting coins; a prize paid or a stake
            // kept would change one of them.
            Assert.Equal((RealtimeKit.StartingCoins, RealtimeKit.StartingCoins), (await wallets.BalanceAsync(ann.Id), await wallets.BalanceAsync(bo.Id)));
            Assert.DoesNotContain(stayProbe.Log.All, l => l.StartsWith("Disconnected", StringComparison.Ordinal));
            await stayProbe.DisposeAsync();
            return;
        }

        // Its player's game comes back through the other server, and both are in the match again from its last verdict.
        await using var back = await stays.RoomClientAsync(goneSeat);
        back.Client.JoinRoom(room);
        await back.Next("JoinedRoom");
        // Both the returning client and the one that never left must be told of the resumption,
        // each with the verdict of the break.
        foreach (var probe in new[] { back, stayProbe })
        {
            var resumed = (ShotVerdict)(await probe.Events.NextAsync(e => e.Code == RoomEvents.MatchResumed)).CustomData!;
            Assert.True(breakVerdict.SameAs(resumed));
        }
        Assert.DoesNotContain(stayProbe.Log.All, l => l.StartsWith("Disconnected", StringComparison.Ordinal));
        var (owner, guest) = annGoes ? (back, stayProbe) : (stayProbe, back);
        // Seats decide who plays, not connections: Ann created the room as number 1, so if she was
        // the one who left, the returning client is the owner. A NextPlayer of 1 therefore plays
        // through Ann's current client, any other value through Bo's.
        var (mover, watcher) = breakVerdict.NextPlayer == 1 ? (owner, guest) : (guest, owner);
        if (breakVerdict.CueBallInHand) mover.Client.RaiseEvent(RoomEvents.HandAfterBreak, 1);
        // The stroke starts where the verdict left the ball at index 0, so the test depends on
        // that entry not being null.
        mover.Client.RaiseEvent(RoomEvents.ShotImpulse, Referee.RefereedRoom.Miss(breakVerdict.Balls[0]!.Value));
        var next = (ShotVerdict)(await watcher.Events.NextAsync(e => e.Code == RoomEvents.ShotVerdict)).CustomData!;
        // The shot number must continue from the break, which shows that the match was carried on
        // and not begun afresh.
        Assert.Equal(breakVerdict.ShotNumber + 1, next.ShotNumber);
        Assert.False((await stays.Service<Matches.MatchService>().FindAsync(match))!.HasEnded);
        Assert.DoesNotContain(stays.Logs.Lines, l => l.Contains("unhandled exception", StringComparison.OrdinalIgnoreCase));
        await stayProbe.DisposeAsync();
    }

    /// <summary>Waits until the server's own silo sees <paramref name="count"/> active silos (its grain directory follows that view).</summary>
    private static async Task WaitForMembersAsync(TestServer server, int count, bool exactly = false)
    {
        var membership = server.Server.Services.GetRequiredService<IClusterMembershipService>();
        for (var attempt = 0; attempt < 400; attempt++)
        {
            // Only active members count, because a stopped silo can remain in the snapshot under
            // another status.
            var active = membership.CurrentSnapshot.Members.Values.Count(m => m.Status == SiloStatus.Active);
            if (exactly ? active == count : active >= count) return;
            await Task.Delay(25);
        }
        // Reached after 400 polls of 25 ms, about ten seconds, so a cluster that never forms ends
        // the test with a clear message instead of hanging it.
        throw new TimeoutException($"The cluster did not reach {count} silos.");
    }
}
