using System.Net.WebSockets;
using System.Threading.Channels;

namespace Quorrel.Services.Sockets;

/// <summary>
/// A client WebSocket of whole binary frames: one background writer sends what is queued, one
/// background reader hands each received frame on, and a keep-alive timer queues a ping while
/// <see cref="ShouldPing"/> allows it. Shared by the room and chat clients.
/// </summary>
internal sealed class FrameSocket : IAsyncDisposable
{
    private const int MaxFrameBytes = 1024 * 1024;

    private readonly ClientWebSocket _socket = new();
    private readonly Channel<byte[]> _outbox = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource _stop = new();
    private Timer? _keepAlive;
    private Task _writer = Task.CompletedTask;
    private Task _reader = Task.CompletedTask;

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

    /// <summary>Starts the writer, the reader (which calls <paramref name="received"/> per frame, then <paramref name="closed"/> once) and the keep-alive.</summary>
    public void Start(Action<ReadOnlyMemory<byte>> received, Action closed, TimeSpan keepAliveInterval)
    {
        _writer = Task.Run(WriteLoopAsync);
        _reader = Task.Run(() => ReadLoopAsync(received, closed));
        _keepAlive = new Timer(_ =>
        {
            if (ShouldPing()) Send(PingFrame);
        }, null, keepAliveInterval, keepAliveInterval);
    }

    public void Send(byte[] frame) => _outbox.Writer.TryWrite(frame);

    /// <summary>Sends what is queued, then closes the socket normally.</summary>
    public async Task CloseAsync()
    {
        _keepAlive?.Dispose();
        _outbox.Writer.TryComplete();
        await _writer.ConfigureAwait(false);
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
        _outbox.Writer.TryComplete();
        _socket.Abort();
    }

    private async Task WriteLoopAsync()
    {
        try
        {
            await foreach (var frame in _outbox.Reader.ReadAllAsync(_stop.Token).ConfigureAwait(false))
                await _socket.SendAsync(frame, WebSocketMessageType.Binary, endOfMessage: true, _stop.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or InvalidOperationException)
        {
        }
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
            _outbox.Writer.TryComplete();
            closed();
        }
    }

    public async ValueTask DisposeAsync()
    {
        Abort();
        _stop.Cancel();
        try
        {
            await Task.WhenAll(_writer, _reader).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
        _socket.Dispose();
        _stop.Dispose();
    }
}
