namespace Quorrel.Game.Online;

/// <summary>
/// The realtime room of an online match as the game scene uses it. Every event goes to the other players
/// of the room only, uncached, reliably and in order.
/// </summary>
public interface IRoomEventChannel
{
    /// <summary>Hands an event to the room for the other players.</summary>
    void Raise(byte code, object? content);

    /// <summary>Pushes every outgoing message out at once.</summary>
    void FlushOutgoing();

    /// <summary>Adds a receiver of the room's incoming events (delivered on the main thread).</summary>
    void AddCallback(Action<RoomEvent> callback);

    void RemoveCallback(Action<RoomEvent> callback);
}
