/*
 * Stands in for an online room: Raise only records into Sent, while Deliver plays the other side
 * by passing an event to the registered callbacks.
 */
using Quorrel.Game.Online;

namespace Quorrel.Game.Tests;

/// <summary>A room that records what is sent and lets a test deliver events.</summary>
internal sealed class FakeRoomChannel : IRoomEventChannel
{
    private readonly List<Action<RoomEvent>> _callbacks = new();

    public List<(byte Code, object? Content)> Sent { get; } = new();
    public int Flushes { get; private set; }

    public void Raise(byte code, object? content) => Sent.Add((code, content));
    public void FlushOutgoing() => Flushes++;
    public void AddCallback(Action<RoomEvent> callback) => _callbacks.Add(callback);
    public void RemoveCallback(Action<RoomEvent> callback) => _callbacks.Remove(callback);

    public void Deliver(byte code, object? content = null)
    {
        // Iterates over a copy, so a callback may add or remove callbacks during delivery without
        // breaking the loop.
        foreach (var c in _callbacks.ToArray()) c(new RoomEvent(code, content));
    }

    public IEnumerable<byte> Codes => Sent.Select(s => s.Code);
}
