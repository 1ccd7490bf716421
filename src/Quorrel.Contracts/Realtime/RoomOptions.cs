namespace Quorrel.Contracts.Realtime;

/// <summary>How a room is made: its size, whether random matchmaking sees it, its properties.</summary>
public sealed class RoomOptions
{
    /// <summary>Most players; 0 takes the server's limit.</summary>
    public int MaxPlayers { get; set; }

    /// <summary>Listed in the lobby, so that random matchmaking can offer it.</summary>
    public bool IsVisible { get; set; } = true;

    /// <summary>Values are int, bool or string.</summary>
    public Dictionary<string, object> CustomRoomProperties { get; set; } = [];

    /// <summary>The properties the lobby lists, which random matchmaking compares.</summary>
    public string[] CustomRoomPropertiesForLobby { get; set; } = [];
}
