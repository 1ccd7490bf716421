/*
 * Exercises the event channel between two clients in one room, over real connections to a test
 * server. The first class pairs two probes with PairAsync on a shared server and checks delivery,
 * then refusals and forced closes. The second starts a server of its own because it needs a much
 * lower rate limit than the other tests could live with. Results are read from each probe's
 * recorded events and log lines, where a refusal shows up at the sender.
 */
using System.Net.WebSockets;
using System.Numerics;
using Quorrel.Contracts.Realtime;
using Quorrel.Server.Tests.Infrastructure;

namespace Quorrel.Server.Tests.Realtime;

/// <summary>Events between the two players of a room: contents, order, sender, and what the server refuses.</summary>
public sealed class RoomEventTests(SharedServers servers)
{
    /// <summary>
    /// Seats the owner as actor 1 and the joiner as actor 2, the sender numbers the tests expect.
    /// Waiting for "Entered" means the owner also knows of the joiner before any event is raised.
    /// The room is hidden, so other tests on the shared server do not find it by matchmaking. The
    /// caller disposes both probes.
    /// </summary>
    private static async Task<(RoomProbe Owner, RoomProbe Joiner)> PairAsync(TestServer server)
    {
        var owner = await server.RoomClientAsync();
        var joiner = await server.RoomClientAsync();
        var name = "pair-" + Guid.NewGuid();
        owner.Client.CreateRoom(name, new RoomOptions { MaxPlayers = 2, IsVisible = false });
        await owner.Next("JoinedRoom");
        joiner.Client.JoinRoom(name);
        await joiner.Next("JoinedRoom");
        await owner.Next("Entered");
        return (owner, joiner);
    }

    /// <summary>Every content kind of the protocol, with edge values.</summary>
    private static readonly object?[] Contents =
    [
        null,
        int.MinValue,
        true,
        "3-10",
        new Vector3(-3.2f, 0.6465f, float.Epsilon),
        new Quaternion(0.1f, -0.2f, 0.3f, 0.9f),
        Enumerable.Range(0, 48).Select(i => new Vector3(i, -i / 3f, i * 1e-3f)).ToArray(),
        Array.Empty<Vector3>(),
    ];

    [Fact]
    public async Task Events_reach_only_the_other_player_in_order_with_every_content_intact_and_the_server_known_sender()
    {
        var server = await servers.GetAsync(DatabaseKind.Sqlite);
        var (owner, joiner) = await PairAsync(server);
        await using var _ = owner;
        await using var __ = joiner;

        var contents = Contents.ToList();
        foreach (var content in contents) owner.Client.RaiseEvent(13, content);
        // A stream of cue rotations, as the aiming player sends one per frame.
        for (var i = 0; i < 300; i++) owner.Client.RaiseEvent(7, new Quaternion(0, 0, i, 1));
        // Sent while the owner's stream may still be arriving; it tests the opposite direction and
        // gives the owner the one event it should receive.
        joiner.Client.RaiseEvent(10, null);

        foreach (var expected in contents)
        {
            // No filter is passed, so the next item must be the expected one: a lost, repeated or
            // reordered event fails here instead of being skipped.
            var received = await joiner.Events.NextAsync();
            Assert.Equal((13, 1), (received.Code, received.Sender));
            // The type check comes first so that an array arriving as some other collection fails,
            // the empty array included.
            if (expected is Vector3[] vectors) Assert.Equal(vectors, Assert.IsType<Vector3[]>(received.CustomData));
            else Assert.Equal(expected, received.CustomData);
        }
        for (var i = 0; i < 300; i++)
            Assert.Equal(new Quaternion(0, 0, i, 1), (await joiner.Events.NextAsync()).CustomData);

        var reply = await owner.Events.NextAsync();
        Assert.Equal((10, 2), (reply.Code, reply.Sender));
        // The owner holds only the joiner's reply, so none of its own events were echoed back. The
        // joiner holds the 8 contents and 300 rotations, 308 in total, with nothing extra.
        Assert.Single(owner.Events.All);
        Assert.Equal(contents.Count + 300, joiner.Events.All.Count);
    }

    [Fact]
    public async Task Oversized_events_and_service_codes_are_refused_and_a_malformed_frame_closes_only_its_own_connection()
    {
        var server = await servers.GetAsync(DatabaseKind.Sqlite);
        var (owner, joiner) = await PairAsync(server);
        await using var _ = owner;
        await using var __ = joiner;

        // 4 KiB of content is the limit: 400 vectors are 4.8 KB.
        owner.Client.RaiseEvent(5, new Vector3[400]);
        Assert.StartsWith("Refused 5 content larger than", await owner.Next("Refused"));
        // A client may not raise the code that announces a departure, or it could make the other
        // game believe a player had left.
        owner.Client.RaiseEvent(RoomEvents.PlayerLeft, null);
        Assert.Equal("Refused 254 reserved code", await owner.Next("Refused"));

        // Raw clients that authenticate, then send what is no frame.
        foreach (var (bytes, type, status, reason) in new (byte[], WebSocketMessageType, WebSocketCloseStatus, string)[]
        {
            ([0x93, 0x09, 0xc1, 0xff], WebSocketMessageType.Binary, WebSocketCloseStatus.ProtocolError, "malformed frame"),
            ([0x91, 0x7f], WebSocketMessageType.Binary, WebSocketCloseStatus.ProtocolError, "unknown frame kind 127"),
            (new byte[20_000], WebSocketMessageType.Binary, WebSocketCloseStatus.MessageTooBig, "a frame is larger than 16384 bytes"),
            ("[9,7,null]"u8.ToArray(), WebSocketMessageType.Text, WebSocketCloseStatus.InvalidMessageType, "frames are binary MessagePack"),
        })
        {
            // Every case closes its connection, so each needs a new one. A new player as well ties
            // the expected log line to this case, as the shared server's log also holds lines from
            // other connections.
            var player = await server.NewPlayerAsync();
            using var raw = await RealtimeKit.RawRoomConnectionAsync(server, player);
            await raw.SendAsync(bytes, type, true, TestContext.Current.CancellationToken);
            // The close status is only set once the server's close frame has been read, so the
            // socket is drained before it is checked.
            await RealtimeKit.ReadUntilClosedAsync(raw);
            Assert.Equal(status, raw.CloseStatus);
            Assert.Contains(server.Logs.Lines, line => line.Contains($"Room connection of player {player.Id} closed: {reason}"));
        }

        // The room next door goes on.
        owner.Client.RaiseEvent(22, 3);
        // Read without a filter, this also proves that neither refused event reached the joiner,
        // since either would have come first.
        var passed = await joiner.Events.NextAsync();
        Assert.Equal((22, (object?)3), (passed.Code, passed.CustomData));
        Assert.Single(joiner.Events.All);
    }
}

/// <summary>The per-connection rate limit refuses the events above it and keeps the connection.</summary>
public sealed class RateLimitedRoomTests
{
    [Fact]
    public async Task Events_beyond_the_rate_are_refused_one_by_one_and_the_rest_arrive()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite, options =>
        {
            options.Realtime.FramesPerSecond = 1;
            options.Realtime.FrameBurst = 20;
        });
        await using var owner = await server.RoomClientAsync();
        await using var joiner = await server.RoomClientAsync();
        var name = "rate-" + Guid.NewGuid();
        owner.Client.CreateRoom(name, new RoomOptions { MaxPlayers = 2, IsVisible = false });
        await owner.Next("JoinedRoom");
        joiner.Client.JoinRoom(name);
        await joiner.Next("JoinedRoom");

        for (var i = 0; i < 60; i++) owner.Client.RaiseEvent(8, i);
        // Each event is answered one way or the other: refused to the sender, or relayed to the joiner.
        int Refused() => owner.Log.All.Count(l => l == "Refused 8 rate limit");
        // Waits up to about ten seconds for refusals and arrivals to add up to 60, as they reach
        // two different clients at their own pace.
        for (var wait = 0; wait < 1000 && Refused() + joiner.Events.All.Count < 60; wait++) await Task.Delay(10);
        var refused = Refused();
        var arrived = joiner.Events.All.Select(e => (int)e.CustomData!).ToList();
        // A burst of 20 would leave 40 of the 60 refused. The range allows for frames refilled at
        // one per second while the loop runs, and for burst already spent on setting up the room.
        Assert.InRange(refused, 30, 45);
        Assert.Equal(60 - refused, arrived.Count);
        // Refusals leave gaps in the numbers, but those that arrive must still be ascending.
        Assert.Equal(arrived.Order(), arrived);
    }
}
