using Quorrel.Contracts.Realtime;

namespace Quorrel.Server.Realtime;

/// <summary>
/// Which lobby grain lists a room: rooms with the table property among their lobby properties are
/// partitioned by its value, so that the tables' matchmaking does not queue behind one grain.
/// </summary>
public static class LobbyPartition
{
    public const string DefaultLobby = "default";

    public static string For(string lobby, IReadOnlyDictionary<string, object?> lobbyProperties) =>
        lobbyProperties.TryGetValue(RoomProperties.Table, out var table) && table is not null
            ? $"{lobby}/{RoomProperties.Table}={table}"
            : lobby;

    /// <summary>Whether every expected property is present with an equal value.</summary>
    public static bool Matches(IReadOnlyDictionary<string, object?> properties, IReadOnlyDictionary<string, object?> expected)
    {
        foreach (var (key, value) in expected)
            if (!properties.TryGetValue(key, out var actual) || !Equals(actual, value)) return false;
        return true;
    }
}
