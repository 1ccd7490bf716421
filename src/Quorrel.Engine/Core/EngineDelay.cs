using System.Runtime.CompilerServices;

namespace Quorrel.Engine;

/// <summary>
/// An awaitable wait on the engine clock: <c>await Delay(0.5f)</c> resumes on the main thread once the
/// time has passed. When the owning behaviour is destroyed first, the continuation never runs.
/// </summary>
public readonly struct EngineDelay
{
    private readonly Behaviour _owner;
    private readonly double _seconds;
    private readonly bool _realtime;

    internal EngineDelay(Behaviour owner, double seconds, bool realtime)
    {
        _owner = owner;
        _seconds = seconds;
        _realtime = realtime;
    }

    public Awaiter GetAwaiter() => new(_owner, _seconds, _realtime);

    public readonly struct Awaiter : INotifyCompletion
    {
        private readonly Behaviour _owner;
        private readonly double _seconds;
        private readonly bool _realtime;

        internal Awaiter(Behaviour owner, double seconds, bool realtime)
        {
            _owner = owner;
            _seconds = seconds;
            _realtime = realtime;
        }

        // Always suspends, so a zero wait still resumes at the next frame stage, like a routine's.
        public bool IsCompleted => false;

        public void OnCompleted(Action continuation)
        {
            if (!_owner.Exists()) return;
            _owner.World.Awaits.Add(_owner, _seconds, _realtime, continuation);
        }

        public void GetResult() { }
    }
}

/// <summary>Pending engine-clock awaits, resumed at the frame stage in the order they fall due.</summary>
internal sealed class AwaitQueue
{
    private sealed record Entry(Behaviour Owner, double DueAt, bool Realtime, Action Continuation, long Sequence);

    private readonly World _world;
    private readonly List<Entry> _entries = new();
    private long _sequence;

    public AwaitQueue(World world) => _world = world;

    public void Add(Behaviour owner, double seconds, bool realtime, Action continuation)
    {
        var now = realtime ? _world.Time.UnscaledTimeAsDouble : _world.Time.TimeAsDouble;
        _entries.Add(new Entry(owner, now + seconds, realtime, continuation, _sequence++));
    }

    public void RunDue()
    {
        while (true)
        {
            Entry? next = null;
            foreach (var e in _entries)
            {
                var now = e.Realtime ? _world.Time.UnscaledTimeAsDouble : _world.Time.TimeAsDouble;
                if (e.DueAt > now + EngineTime.Tolerance) continue;
                if (next is null || e.DueAt < next.DueAt || (e.DueAt == next.DueAt && e.Sequence < next.Sequence)) next = e;
            }
            if (next is null) return;
            _entries.Remove(next);
            if (!next.Owner.Exists()) continue;
            try { next.Continuation(); }
            catch (Exception ex) { _world.ReportScriptError(next.Owner, ex); }
        }
    }

    public void RemoveOwner(Behaviour owner) => _entries.RemoveAll(e => e.Owner == owner);

    public int Count => _entries.Count;
}
