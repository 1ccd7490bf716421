using System.Net.WebSockets;
using Quorrel.Contracts.Realtime;

namespace Quorrel.Realtime.Bench;

/// <summary>
/// One player's raw WebSocket, the same for both relays: frames go out through the outbox the game's clients use (sent
/// on the caller's thread when the socket is idle), and every message received is handed to <see cref="Received"/>.
/// </summary>
public sealed class BenchSocket : IAsyncDisposable
{
    private readonly ClientWebSocket _socket = new();
    private readonly FrameOutbox _outbox;
    private Task _reading = Task.CompletedTask;

    private BenchSocket() => _outbox = new FrameOutbox(_socket, maxQueued: 1_000_000);

    /// <summary>Called on the reading thread with each whole message.</summary>
    public Action<ReadOnlyMemory<byte>>? Received { get; set; }

    public static async Task<BenchSocket> ConnectAsync(Uri address)
    {
        var socket = new BenchSocket();
        socket._socket.Options.KeepAliveInterval = TimeSpan.Zero;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await socket._socket.ConnectAsync(address, timeout.Token);
        return socket;
    }

    public void Send(byte[] frame) => _outbox.Enqueue(frame);

    /// <summary>The next whole message, before the reading loop starts.</summary>
    public async Task<byte[]> ReceiveOneAsync()
    {
        var buffer = new byte[64 * 1024];
        var length = 0;
        ValueWebSocketReceiveResult result;
        do
        {
            result = await _socket.ReceiveAsync(buffer.AsMemory(length), CancellationToken.None);
            if (result.MessageType == WebSocketMessageType.Close) throw new InvalidOperationException("The relay closed the connection.");
            length += result.Count;
        }
        while (!result.EndOfMessage);
        return buffer[..length];
    }

    public void StartReading() => _reading = Task.Run(async () =>
    {
        var buffer = new byte[64 * 1024];
        try
        {
            while (true)
            {
                var length = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    result = await _socket.ReceiveAsync(buffer.AsMemory(length), CancellationToken.None);
                    if (result.MessageType == WebSocketMessageType.Close) return;
                    length += result.Count;
                }
                while (!result.EndOfMessage);
                Received?.Invoke(buffer.AsMemory(0, length));
            }
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or OperationCanceledException)
        {
        }
    });

    public async ValueTask DisposeAsync()
    {
        _socket.Abort();
        await _reading;
        _socket.Dispose();
    }
}
