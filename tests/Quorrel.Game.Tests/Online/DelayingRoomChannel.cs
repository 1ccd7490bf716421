using Quorrel.Engine;
using Quorrel.Game.Online;

namespace Quorrel.Game.Tests.Online;

/// <summary>
/// A room channel between a game and its real one that holds the events coming in on the game's virtual clock, in
/// order, as a bad network would: each one at least <see cref="Delay"/> after it came, and never before the one
/// ahead of it, so one held long lets the next ones through in a bunch behind it. What the game sends passes at once.
/// </summary>
internal sealed class DelayingRoomChannel : IRoomEventChannel
{
    private readonly IRoomEventChannel _inner;
    private readonly World _world;
    private readonly Queue<(double Due, RoomEvent Event)> _held = new();
    private readonly List<Action<RoomEvent>> _callbacks = [];
    private double _lastDue;
    private int _count;

    public DelayingRoomChannel(IRoomEventChannel inner, World world, Func<int, RoomEvent, double> delay)
    {
        _inner = inner;
        _world = world;
        Delay = delay;
        inner.AddCallback(Hold);
    }

    /// <summary>How long the <c>n</c>th event coming in is held, in seconds of the game's clock.</summary>
    public Func<int, RoomEvent, double> Delay { get; }

    public void Raise(byte code, object? content) => _inner.Raise(code, content);
    public void FlushOutgoing() => _inner.FlushOutgoing();
    public void AddCallback(Action<RoomEvent> callback) => _callbacks.Add(callback);
    public void RemoveCallback(Action<RoomEvent> callback) => _callbacks.Remove(callback);

    /// <summary>Hands on the events whose time has come; once a frame, inside the game's world.</summary>
    public void Release()
    {
        var now = _world.Time.UnscaledTimeAsDouble;
        while (_held.TryPeek(out var next) && next.Due <= now)
        {
            _held.Dequeue();
            foreach (var callback in _callbacks.ToArray()) callback(next.Event);
        }
    }

    private void Hold(RoomEvent e)
    {
        var due = Math.Max(_lastDue, _world.Time.UnscaledTimeAsDouble + Delay(_count++, e));
        _lastDue = due;
        _held.Enqueue((due, e));
    }
}
