using Quorrel.Engine;
using Quorrel.Game.Online;

namespace Quorrel.Game.Tests;

/// <summary>
/// A room that records what is sent and lets a test deliver events. Like the real connection, it delivers
/// each event to a subscriber inside the world that subscribed.
/// </summary>
internal sealed class FakeRoomChannel : IRoomEventChannel
{
    private readonly List<(World? World, Action<RoomEvent> Callback)> _callbacks = new();

    public List<(byte Code, object? Content)> Sent { get; } = new();
    public int Flushes { get; private set; }

    public void Raise(byte code, object? content) => Sent.Add((code, content));
    public void FlushOutgoing() => Flushes++;
    public void AddCallback(Action<RoomEvent> callback) => _callbacks.Add((World.Current, callback));
    public void RemoveCallback(Action<RoomEvent> callback)
    {
        var index = _callbacks.FindIndex(c => c.Callback == callback);
        if (index >= 0) _callbacks.RemoveAt(index);
    }

    public void Deliver(byte code, object? content = null)
    {
        foreach (var (world, callback) in _callbacks.ToArray())
        {
            using var current = world?.Enter();
            callback(new RoomEvent(code, content));
        }
    }

    public IEnumerable<byte> Codes => Sent.Select(s => s.Code);
}
