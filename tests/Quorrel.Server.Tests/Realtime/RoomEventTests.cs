using System.Net.WebSockets;
using System.Numerics;
using MessagePack;
using Quorrel.Contracts.Realtime;
using Quorrel.Server.Tests.Infrastructure;

namespace Quorrel.Server.Tests.Realtime;

/// <summary>Events between the two players of a room: contents, order, sender, and what the server refuses.</summary>
public sealed class RoomEventTests(SharedServers servers)
{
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
        joiner.Client.RaiseEvent(10, null);

        foreach (var expected in contents)
        {
            var received = await joiner.Events.NextAsync();
            Assert.Equal((13, 1), (received.Code, received.Sender));
            if (expected is Vector3[] vectors) Assert.Equal(vectors, Assert.IsType<Vector3[]>(received.CustomData));
            else Assert.Equal(expected, received.CustomData);
        }
        for (var i = 0; i < 300; i++)
            Assert.Equal(new Quaternion(0, 0, i, 1), (await joiner.Events.NextAsync()).CustomData);

        var reply = await owner.Events.NextAsync();
        Assert.Equal((10, 2), (reply.Code, reply.Sender));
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
        owner.Client.RaiseEvent(RealtimeServiceEvents.PlayerLeft, null);
        Assert.Equal("Refused 254 reserved code", await owner.Next("Refused"));

        // A raw client that authenticates, then sends bytes that are no frame.
        var player = await server.NewPlayerAsync();
        using var raw = new ClientWebSocket();
        await raw.ConnectAsync(new Uri(server.BaseAddress.ToString().Replace("http", "ws") + "realtime"), TestContext.Current.CancellationToken);
        await raw.SendAsync(Frame.Build(RealtimeOps.Authenticate, 3, (ref MessagePackWriter w) => { w.Write(player.Id); w.Write(player.Token); w.Write(player.Id); }),
            WebSocketMessageType.Binary, true, TestContext.Current.CancellationToken);
        await raw.SendAsync(new byte[] { 0x93, 0x09, 0xc1, 0xff }, WebSocketMessageType.Binary, true, TestContext.Current.CancellationToken);
        var buffer = new byte[1024];
        WebSocketReceiveResult result;
        do result = await raw.ReceiveAsync(buffer, TestContext.Current.CancellationToken);
        while (result.MessageType != WebSocketMessageType.Close);
        Assert.Equal(WebSocketCloseStatus.ProtocolError, raw.CloseStatus);
        Assert.Contains(server.Logs.Lines, line => line.Contains($"Room connection of player {player.Id} closed: malformed frame"));

        // The room next door goes on.
        owner.Client.RaiseEvent(22, 3);
        var passed = await joiner.Events.NextAsync();
        Assert.Equal((22, (object?)3), (passed.Code, passed.CustomData));
        Assert.Single(joiner.Events.All);
    }
}
