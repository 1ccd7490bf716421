using System.Net.Sockets;
using System.Net.WebSockets;
using MessagePack;
using Quorrel.Contracts.Realtime;
using Quorrel.Server.Matches;
using Quorrel.Server.Referee;
using Quorrel.Server.Tests.Infrastructure;
using Quorrel.Server.Tests.Referee;
using Quorrel.Services.Realtime;

namespace Quorrel.Server.Tests.Realtime;

/// <summary>
/// A player whose connection drops mid-match, here one the server cuts off for reading too slowly while the other
/// floods it within the rate limit: the seat waits the keep-alive time, the player comes back and the match goes on
/// from the server's table; a player who does not come back in time has left, and the other wins.
/// </summary>
public sealed class ReconnectTests
{
    private const int Table = 1;

    /// <summary>The owner's probe and the guest's bare socket, which reads nothing and has a small receive buffer, in a started match after the break.</summary>
    private static async Task<(RoomProbe Owner, ClientWebSocket Guest, OnlinePlayer GuestPlayer, string Room, string Match, ShotVerdict Break)> SlowGuestMidMatchAsync(TestServer server)
    {
        var owner = await server.RoomClientAsync();
        var guestPlayer = await server.NewPlayerAsync();
        var room = "slow-" + Guid.NewGuid();
        owner.Client.CreateRoom(room, TableRooms.Private(Table));
        await owner.Next("JoinedRoom");

        var guest = new ClientWebSocket();
        using var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancellation) =>
            {
                var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 2048, NoDelay = true };
                await socket.ConnectAsync(context.DnsEndPoint, cancellation);
                return new NetworkStream(socket, ownsSocket: true);
            },
        };
        await guest.ConnectAsync(new Uri(server.BaseAddress.ToString().Replace("http", "ws") + "realtime"), new HttpMessageInvoker(handler), TestContext.Current.CancellationToken);
        async Task Send(byte[] frame) => await guest.SendAsync(frame, WebSocketMessageType.Binary, true, TestContext.Current.CancellationToken);
        await Send(Frame.Build(RealtimeOps.Authenticate, 3, (ref MessagePackWriter w) => { w.Write(guestPlayer.Id); w.Write(guestPlayer.Token); w.Write(guestPlayer.Id); }));
        await Send(Frame.Build(RealtimeOps.JoinRoom, 1, (ref MessagePackWriter w) => w.Write(room)));
        await owner.Next("Entered");
        var match = (await owner.Next("Properties match="))["Properties match=".Length..];

        await Send(RealtimeClient.EventFrame(RoomEvents.ReadyWithCue, "0-0"));
        owner.Client.RaiseEvent(RoomEvents.ReadyWithCue, "0-0");
        await owner.Events.NextAsync(e => e.Code == RoomEvents.ReadyWithCue);
        owner.Client.RaiseEvent(RoomEvents.RackPositions, RefereedRoom.StandardRack());
        owner.Client.RaiseEvent(RoomEvents.ShotImpulse, RefereedRoom.Break);
        var verdict = (ShotVerdict)(await owner.Events.NextAsync(e => e.Code == RoomEvents.ShotVerdict)).CustomData!;
        return (owner, guest, guestPlayer, room, match, verdict);
    }

    /// <summary>The owner floods long messages within its rate until the server cuts the guest off as a slow reader.</summary>
    private static async Task FloodUntilDroppedAsync(TestServer server, RoomProbe owner)
    {
        // Quick messages as long as an event may be, relayed straight to the guest.
        var message = new string('x', 4000);
        // A burst, then the sustained rate, until the server's buffers for the guest are full.
        for (var i = 0; i < 2500 && !server.Logs.Lines.Any(l => l.Contains("reads too slowly", StringComparison.Ordinal)); i++)
        {
            owner.Client.RaiseEvent(RoomEvents.QuickMessage, message);
            if (i >= 500 && i % 50 == 49) await Task.Delay(200);
        }
        for (var wait = 0; wait < 500 && !server.Logs.Lines.Any(l => l.Contains("dropped out of room", StringComparison.Ordinal)); wait++) await Task.Delay(10);
        Assert.Contains(server.Logs.Lines, l => l.Contains("reads too slowly", StringComparison.Ordinal));
        Assert.Contains(server.Logs.Lines, l => l.Contains("dropped out of room", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_slow_reader_cut_off_mid_match_comes_back_within_the_keep_alive_time_and_the_match_goes_on_from_the_server_s_table()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite, options => options.Realtime.MaxQueuedFrames = 32);
        var (owner, slow, guestPlayer, room, match, breakVerdict) = await SlowGuestMidMatchAsync(server);
        await using var ownerRooms = owner;
        using var slowSocket = slow;
        await FloodUntilDroppedAsync(server, owner);

        // Nearly the whole keep-alive time later the guest's game reconnects and rejoins its room.
        server.Clock.Advance(server.Options.Realtime.KeepAliveTimeout - TimeSpan.FromSeconds(1));
        await server.Service<RefereeDeadlines>().SweepAsync();
        await using var guest = await new RoomProbe(server.BaseAddress, guestPlayer).InLobbyAsync();
        guest.Client.JoinRoom(room);
        await guest.Next("JoinedRoom");
        Assert.Equal(2, guest.Client.LocalPlayer!.ActorNumber);
        Assert.Equal(match, guest.Client.CurrentRoom!.CustomProperties[RoomProperties.Match]);

        // Both get the server's table and whose turn it is; the owner never heard the guest leave.
        ShotVerdict? resumed = null;
        foreach (var probe in new[] { owner, guest })
        {
            var e = await probe.Events.NextAsync(x => x.Code == RoomEvents.MatchResumed);
            resumed = (ShotVerdict)e.CustomData!;
            Assert.Equal(breakVerdict.ShotNumber, resumed.ShotNumber);
        }
        Assert.DoesNotContain(owner.Log.All, l => l.StartsWith("Left", StringComparison.Ordinal));

        // The match goes on: the player to move strokes and both hear the verdict.
        var (mover, watcher) = resumed!.NextPlayer == 1 ? (owner, guest) : (guest, owner);
        if (resumed.CueBallInHand) mover.Client.RaiseEvent(RoomEvents.HandAfterBreak, 1);
        mover.Client.RaiseEvent(RoomEvents.ShotImpulse, RefereedRoom.Miss(resumed.Balls[0]!.Value));
        var next = (ShotVerdict)(await watcher.Events.NextAsync(e => e.Code == RoomEvents.ShotVerdict)).CustomData!;
        Assert.Equal(resumed.ShotNumber + 1, next.ShotNumber);
        Assert.False((await server.Service<MatchService>().FindAsync(match))!.HasEnded);
    }

    [Fact]
    public async Task A_dropped_player_who_is_not_back_within_the_keep_alive_time_has_left_and_the_other_wins()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite, options => options.Realtime.MaxQueuedFrames = 32);
        var (owner, slow, guestPlayer, room, match, _) = await SlowGuestMidMatchAsync(server);
        await using var ownerRooms = owner;
        using var slowSocket = slow;
        await FloodUntilDroppedAsync(server, owner);

        server.Clock.Advance(server.Options.Realtime.KeepAliveTimeout);
        await server.Service<RefereeDeadlines>().SweepAsync();
        await owner.Next("Left");
        await owner.Events.NextAsync(e => e.Code == RoomEvents.PlayerLeft);
        var record = await server.Service<MatchService>().FindAsync(match);
        Assert.Equal((MatchEndReasons.PlayerTimedOut, owner.Player!.Id), (record!.EndReason, record.WinnerId));

        // Coming back after that finds the seat given up: the room is the owner's alone now and the match is over.
        await using var late = await new RoomProbe(server.BaseAddress, guestPlayer).InLobbyAsync();
        late.Client.JoinRoom(room);
        await late.Next("JoinedRoom");
        Assert.DoesNotContain(late.Events.All, e => e.Code == RoomEvents.MatchResumed);
    }
}
