namespace Quorrel.Contracts.Realtime;

/// <summary>How the games make and find the room of a table.</summary>
public static class TableRooms
{
    /// <summary>What random matchmaking asks of a room of the table: that table, still waiting for a player.</summary>
    public static Dictionary<string, object?> Expectation(int table) => new()
    {
        [RoomProperties.Table] = table,
        [RoomProperties.IsAvailable] = true,
    };

    /// <summary>Maximum two players, listed in the lobby with the table and whether it waits for a player.</summary>
    public static RoomOptions Public(int table) => new()
    {
        MaxPlayers = 2,
        IsVisible = true,
        CustomRoomProperties = new() { [RoomProperties.Table] = table, [RoomProperties.IsAvailable] = true },
        CustomRoomPropertiesForLobby = [RoomProperties.Table, RoomProperties.IsAvailable],
    };

    /// <summary>
    /// Maximum two players, not listed in the lobby (matchmaking never offers it), with the table: the server's
    /// match record of the room, and with it the stake and the prize, is for the table the room names.
    /// </summary>
    public static RoomOptions Private(int table) => new()
    {
        MaxPlayers = 2,
        IsVisible = false,
        CustomRoomProperties = new() { [RoomProperties.Table] = table },
    };
}
