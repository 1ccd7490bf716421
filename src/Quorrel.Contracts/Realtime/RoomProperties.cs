namespace Quorrel.Contracts.Realtime;

/// <summary>The custom properties of a room that the games and the server read.</summary>
public static class RoomProperties
{
    /// <summary>int: the table number; random matchmaking and the lobby's partitions go by it, and the match record's stake.</summary>
    public const string Table = "tbl";

    /// <summary>bool: true from the room's creation until a second player enters.</summary>
    public const string IsAvailable = "isAvailable";

    /// <summary>string: the id of the room's open match record, published by the server.</summary>
    public const string Match = "match";

    /// <summary>int: how many spectators watch the room's match, published by the server as it changes (absent before the first).</summary>
    public const string Watchers = "watchers";

    /// <summary>Properties only the server writes: a player's change to them is dropped.</summary>
    public static IReadOnlySet<string> ServerWritten { get; } = new HashSet<string>(StringComparer.Ordinal) { Match, Watchers };
}
