using System.Net.WebSockets;
using System.Runtime.CompilerServices;

namespace Quorrel.Server.Realtime;

/// <summary>Why a connection is closed by the server, sent as the close description and logged.</summary>
internal sealed class ConnectionClosing(WebSocketCloseStatus status, string reason) : Exception(reason)
{
    public WebSocketCloseStatus Status { get; } = status;
}

/// <summary>Reads whole binary WebSocket messages of a bounded size.</summary>
internal sealed class WebSocketFrames(WebSocket socket, int maxFrameBytes)
{
    // Most frames are small: the buffer starts small and grows up to the limit for the few large ones.
    private byte[] _buffer = new byte[Math.Min(1024, maxFrameBytes)];

    public WebSocket Socket => socket;

    /// <summary>The next message, or null when the peer closed. Too large or textual messages close the connection.</summary>
    // Called once per frame of every connection: the pooled builder keeps a waiting receive from allocating.
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    public async ValueTask<ReadOnlyMemory<byte>?> ReceiveAsync(CancellationToken cancellation)
    {
        var length = 0;
        while (true)
        {
            if (length == _buffer.Length)
            {
                if (_buffer.Length >= maxFrameBytes)
                    throw new ConnectionClosing(WebSocketCloseStatus.MessageTooBig, $"a frame is larger than {maxFrameBytes} bytes");
                Array.Resize(ref _buffer, Math.Min(maxFrameBytes, _buffer.Length * 4));
            }
            var result = await socket.ReceiveAsync(_buffer.AsMemory(length), cancellation);
            if (result.MessageType == WebSocketMessageType.Close) return null;
            if (result.MessageType != WebSocketMessageType.Binary)
                throw new ConnectionClosing(WebSocketCloseStatus.InvalidMessageType, "frames are binary MessagePack");
            length += result.Count;
            if (result.EndOfMessage) return _buffer.AsMemory(0, length);
        }
    }

    /// <summary>
    /// Closes the connection once nothing else reads it: after the close frame, what the peer still sends is read and
    /// dropped until its own close answers (at most 2 s). A socket closed with unread bytes is reset by the kernel, and
    /// the peer would lose the frames it had not read yet and the close with its reason.
    /// </summary>
    public Task CloseAsync(WebSocketCloseStatus status, string reason) => CloseAsync(status, reason, drain: true);

    /// <summary>Sends the close frame while the connection's own receive goes on, and reads the peer's answer.</summary>
    public Task CloseWhileReadingAsync(WebSocketCloseStatus status, string reason) => CloseAsync(status, reason, drain: false);

    private async Task CloseAsync(WebSocketCloseStatus status, string reason, bool drain)
    {
        try
        {
            if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                await socket.CloseOutputAsync(status, reason, timeout.Token);
                while (drain && socket.State == WebSocketState.CloseSent)
                    if ((await socket.ReceiveAsync(_buffer, timeout.Token)).MessageType == WebSocketMessageType.Close) break;
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
    }
}
