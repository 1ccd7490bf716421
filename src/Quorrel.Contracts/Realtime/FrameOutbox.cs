using System.Collections.Concurrent;
using System.Net.WebSockets;

namespace Quorrel.Contracts.Realtime;

/// <summary>
/// The frames waiting to go out on one WebSocket, sent one at a time in order. The caller that
/// finds the socket idle sends at once on its own thread (a send on loopback usually completes
/// synchronously), so a relayed event costs no hand-over to another thread; callers arriving
/// meanwhile only queue. Used by the server's connections and by the clients.
/// </summary>
public sealed class FrameOutbox(WebSocket socket, int maxQueued, Action? overflowed = null)
{
    private readonly ConcurrentQueue<byte[]> _queue = new();
    private int _queued;
    private int _sending;
    private volatile bool _completed;

    /// <summary>Frames queued and not yet handed to the socket.</summary>
    public int Queued => Volatile.Read(ref _queued);

    /// <summary>Queues a frame; false when the outbox is completed or full (then <c>overflowed</c> ran).</summary>
    public bool Enqueue(byte[] frame)
    {
        if (_completed) return false;
        if (Interlocked.Increment(ref _queued) > maxQueued)
        {
            Interlocked.Decrement(ref _queued);
            overflowed?.Invoke();
            return false;
        }
        _queue.Enqueue(frame);
        if (Interlocked.CompareExchange(ref _sending, 1, 0) == 0) _ = DrainAsync();
        return true;
    }

    /// <summary>Takes no more frames and waits (at most two seconds) until those already queued are out.</summary>
    public async Task CompleteAsync()
    {
        _completed = true;
        for (var i = 0; i < 2000 && Volatile.Read(ref _sending) == 1; i++) await Task.Delay(1).ConfigureAwait(false);
    }

    private async Task DrainAsync()
    {
        try
        {
            while (true)
            {
                while (_queue.TryDequeue(out var frame))
                {
                    Interlocked.Decrement(ref _queued);
                    await socket.SendAsync(frame, WebSocketMessageType.Binary, endOfMessage: true, CancellationToken.None).ConfigureAwait(false);
                }
                Volatile.Write(ref _sending, 0);
                // A frame queued between the last dequeue and the release would otherwise wait for the next caller.
                if (_queue.IsEmpty || Interlocked.CompareExchange(ref _sending, 1, 0) != 0) return;
            }
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or InvalidOperationException or OperationCanceledException or IOException)
        {
            // The socket failed; its reader sees the same and ends the connection.
            _completed = true;
            Volatile.Write(ref _sending, 0);
        }
    }
}
