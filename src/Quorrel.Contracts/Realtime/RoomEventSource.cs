namespace Quorrel.Contracts.Realtime;

/// <summary>Who raises a room event.</summary>
public enum RoomEventSource
{
    /// <summary>A player's game, for the other players of the room; the server relays it.</summary>
    Player,

    /// <summary>The server itself; a player's event with such a code is refused.</summary>
    Server,
}
