using MessagePack;
using Quorrel.Contracts.Realtime;

namespace Quorrel.Realtime.Bench;

/// <summary>A relay the bench drives: how two players of a room get connected, in the room, and reading.</summary>
public interface IRelayTarget
{
    string Name { get; }

    ServerProcess Process { get; }

    /// <summary>The shooter and the watcher of room <paramref name="room"/>, both past their set-up, neither reading yet.</summary>
    Task<(BenchSocket Shooter, BenchSocket Watcher)> PairAsync(string room);
}

/// <summary>The game's rooms: authenticate, create and join a hidden room of two, as the game's client does.</summary>
public sealed class QuorrelRooms(ServerProcess process, Players players) : IRelayTarget
{
    public string Name => "rooms";
    public ServerProcess Process => process;

    public async Task<(BenchSocket Shooter, BenchSocket Watcher)> PairAsync(string room)
    {
        var shooter = await ConnectAsync("s-" + room);
        var watcher = await ConnectAsync("w-" + room);
        shooter.Send(Frame.Build(RealtimeOps.CreateRoom, 2, (ref MessagePackWriter w) =>
        {
            w.Write(room);
            PropertyCodec.WriteOptions(ref w, new RoomOptions { MaxPlayers = 2, IsVisible = false });
        }));
        await UntilAsync(shooter, RealtimeOps.JoinedRoom);
        watcher.Send(Frame.Build(RealtimeOps.JoinRoom, 1, (ref MessagePackWriter w) => w.Write(room)));
        await UntilAsync(watcher, RealtimeOps.JoinedRoom);
        await UntilAsync(shooter, RealtimeOps.PlayerEntered);
        return (shooter, watcher);
    }

    private async Task<BenchSocket> ConnectAsync(string id)
    {
        var socket = await BenchSocket.ConnectAsync(new Uri(process.BaseAddress.ToString().Replace("http", "ws") + "realtime"));
        socket.Send(Frame.Build(RealtimeOps.Authenticate, 3, (ref MessagePackWriter w) =>
        {
            w.Write(id);
            w.Write(players.Token(id));
            w.Write(id);
        }));
        await UntilAsync(socket, RealtimeOps.ConnectedToMaster);
        return socket;
    }

    private static async Task UntilAsync(BenchSocket socket, int kind)
    {
        while (true)
        {
            var frame = await socket.ReceiveOneAsync();
            var reader = new MessagePackReader(frame);
            var (received, _) = Frame.ReadHeader(ref reader);
            if (received == kind) return;
            if (received is RealtimeOps.CreateRoomFailed or RealtimeOps.JoinRoomFailed) throw new InvalidOperationException($"The room refused the bench: frame {received}.");
        }
    }
}

/// <summary>The bare relay: two sockets on the room's address, paired by the server.</summary>
public sealed class BareRelayTarget(ServerProcess process) : IRelayTarget
{
    public string Name => "bare relay";
    public ServerProcess Process => process;

    public async Task<(BenchSocket Shooter, BenchSocket Watcher)> PairAsync(string room)
    {
        var address = new Uri(process.BaseAddress.ToString().Replace("http", "ws") + "relay/" + room);
        var shooter = await BenchSocket.ConnectAsync(address);
        var watcher = await BenchSocket.ConnectAsync(address);
        await shooter.ReceiveOneAsync();
        await watcher.ReceiveOneAsync();
        return (shooter, watcher);
    }
}
