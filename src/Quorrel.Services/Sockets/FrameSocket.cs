using System.Net.WebSockets;
using Quorrel.Contracts.Realtime;

namespace Quorrel.Services.Sockets;

/// <summary>
/// A client WebSocket of whole binary frames: the outbox sends what is queued in order, one
/// background reader hands each received frame on, and a keep-alive timer queues a ping while
/// <see cref="ShouldPing"/> allows it. Shared by the room and chat clients.
/// </summary>
internal sealed class FrameSocket : IAsyncDisposable
{
    private const int MaxFrameBytes = 1024 * 1024;

    private readonly ClientWebSocket _socket = new();
    private readonly FrameOutbox _outbox;
    private readonly CancellationTokenSource _stop = new();
    private Timer? _keepAlive;
    private Task _reader = Task.CompletedTask;
    private int _disposed;

    public FrameSocket() => _outbox = new FrameOutbox(_socket, maxQueued: 100_000);

    /// <summary>Whether a keep-alive ping is due now; read on the timer's thread.</summary>
    public Func<bool> ShouldPing { get; init; } = () => true;

    public required byte[] PingFrame { get; init; }

    public WebSocketCloseStatus? CloseStatus => _socket.CloseStatus;
    public string? CloseDescription => _socket.CloseStatusDescription;

    public async Task ConnectAsync(Uri address, TimeSpan timeout, CancellationToken cancellation)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancellation, _stop.Token);
        deadline.CancelAfter(timeout);
        _socket.Options.KeepAliveInterval = TimeSpan.FromSeconds(15);
        await _socket.ConnectAsync(address, deadline.Token);
    }

    /// <summary>Starts the reader (which calls <paramref name="received"/> per frame, then <paramref name="closed"/> once) and the keep-alive.</summary>
    public void Start(Action<ReadOnlyMemory<byte>> received, Action closed, TimeSpan keepAliveInterval)
    {
        _reader = Task.Run(() => ReadLoopAsync(received, closed));
        _keepAlive = new Timer(_ =>
        {
            if (ShouldPing()) Send(PingFrame);
        }, null, keepAliveInterval, keepAliveInterval);
    }

    public void Send(byte[] frame) => _outbox.Enqueue(frame);

    /// <summary>Sends what is queued, then closes the socket normally.</summary>
    public async Task CloseAsync()
    {
        _keepAlive?.Dispose();
        await _outbox.CompleteAsync().ConfigureAwait(false);
        try
        {
            if (_socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", timeout.Token).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
    }

    /// <summary>Ends the connection at once, as a network failure would.</summary>
    public void Abort()
    {
        _keepAlive?.Dispose();
        _ = _outbox.CompleteAsync();
        _socket.Abort();
    }

    private async Task ReadLoopAsync(Action<ReadOnlyMemory<byte>> received, Action closed)
    {
        var buffer = new byte[4096];
        try
        {
            while (true)
            {
                var length = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    if (length == buffer.Length)
                    {
                        if (buffer.Length >= MaxFrameBytes) throw new WebSocketException("A frame from the server is too large.");
                        Array.Resize(ref buffer, buffer.Length * 2);
                    }
                    result = await _socket.ReceiveAsync(buffer.AsMemory(length), _stop.Token).ConfigureAwait(false);
                    if (result.MessageType == WebSocketMessageType.Close) return;
                    length += result.Count;
                }
                while (!result.EndOfMessage);
                received(buffer.AsMemory(0, length).ToArray());
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or InvalidOperationException)
        {
        }
        finally
        {
            _keepAlive?.Dispose();
            _ = _outbox.CompleteAsync();
            closed();
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Both the client and the end of the reader dispose the socket; the first one does it.
        if (Interlocked.Exchange(ref _disposed, 1) == 1) return;
        Abort();
        _stop.Cancel();
        try
        {
            await _reader.ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
        _socket.Dispose();
        _stop.Dispose();
    }
}
