namespace Quorrel.Game.Online;

/// <summary>
/// What the login and the menu need of the realtime room service: connecting with the backend's token,
/// the master server and the lobby, the region, leaving, and matchmaking for a table. The online side
/// puts its client in the world's services; without one the game uses <see cref="OfflineRealtime"/>.
/// </summary>
public interface IRealtimeLobby
{
    /// <summary>A realtime service is there to connect to; when false the login does not wait for the lobby.</summary>
    bool IsAvailable { get; }

    bool IsConnectedAndReady { get; }

    /// <summary>The region code of the connection (lower case), or null before one is known.</summary>
    string? CloudRegion { get; }

    /// <summary>Custom authentication with the backend's token; user id and nickname are the player's backend id.</summary>
    void Authenticate(string playFabId, string token);

    /// <summary>Connects with the settings; does nothing while connected.</summary>
    void ConnectUsingSettings();

    void JoinLobby();

    void Disconnect();

    float KeepAliveInBackground { get; set; }

    /// <summary>Joins a random room of the table or creates one; false when the service cannot be reached.</summary>
    bool JoinRoomForTable(int tableNumber);

    event Action? ConnectedToMaster;
    event Action? JoinedLobby;
    /// <summary>The connection ended, with its cause.</summary>
    event Action<string>? Disconnected;
}
