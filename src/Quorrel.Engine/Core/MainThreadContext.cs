using System.Collections.Concurrent;

namespace Quorrel.Engine;

/// <summary>
/// The synchronisation context of the engine's main thread: work posted from any thread (for example the
/// continuation of an awaited network call) runs at the next frame stage, on the main thread.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly World _world;

    internal MainThreadContext(World world) => _world = world;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (_world.IsMainThread) d(state);
        else
        {
            using var done = new ManualResetEventSlim();
            Post(s => { try { d(s); } finally { done.Set(); } }, state);
            done.Wait();
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    public int PendingCount => _queue.Count;

    /// <summary>Runs what is queued now; work posted while running waits for the next frame.</summary>
    internal void RunPending()
    {
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var item); i++)
        {
            try { item.Callback(item.State); }
            catch (Exception ex) { _world.ReportError("Posted work failed", ex); }
        }
    }
}
