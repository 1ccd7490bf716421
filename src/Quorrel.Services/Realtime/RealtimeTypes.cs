namespace Quorrel.Services.Realtime;

/// <summary>Where the room service is and how the client keeps its connection alive.</summary>
public sealed class RealtimeClientSettings
{
    /// <summary>The server's base address, from the game's server setting (the same as the backend's).</summary>
    public required Uri BaseAddress { get; init; }

    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How often the background keep-alive pings; well below the server's 45 s time-out.</summary>
    public TimeSpan KeepAliveInterval { get; init; } = TimeSpan.FromSeconds(2);
}

/// <summary>Why the client is no longer connected.</summary>
public enum DisconnectCause
{
    None,
    DisconnectByClientLogic,
    ExceptionOnConnect,
    CustomAuthenticationFailed,
    DisconnectByServerLogic,
    ServerTimeout,
}

public enum ClientState
{
    Disconnected,

    /// <summary>Asked to connect before any credentials: waits for them and opens nothing yet.</summary>
    WaitingForAuthentication,
    Connecting,
    ConnectedToMaster,
    JoinedLobby,
    Joining,
    Joined,
    Leaving,
    Disconnecting,
}

/// <summary>A player of the current room.</summary>
public sealed class RealtimePlayer(int actorNumber, string userId, string nickName, bool isLocal)
{
    public int ActorNumber { get; } = actorNumber;
    public string UserId { get; } = userId;

    /// <summary>The game sets it to the backend player id, so that the opponent's records can be read.</summary>
    public string NickName { get; } = nickName;
    public bool IsLocal { get; } = isLocal;
    public bool IsMasterClient { get; internal set; }

    public override string ToString() => $"#{ActorNumber} {NickName}";
}

/// <summary>The room the client is in, as the server last described it.</summary>
public sealed class RealtimeRoom
{
    private readonly RealtimeClient _client;
    internal readonly Dictionary<int, RealtimePlayer> PlayerMap = [];
    internal readonly Dictionary<string, object?> PropertyMap = new(StringComparer.Ordinal);

    internal RealtimeRoom(RealtimeClient client, string name, int maxPlayers, bool isVisible)
    {
        _client = client;
        Name = name;
        MaxPlayers = maxPlayers;
        IsVisible = isVisible;
    }

    public string Name { get; }
    public int MaxPlayers { get; }
    public bool IsVisible { get; }
    public int MasterClientId { get; internal set; }
    public int PlayerCount => PlayerMap.Count;
    public IReadOnlyDictionary<int, RealtimePlayer> Players => PlayerMap;
    public IReadOnlyDictionary<string, object?> CustomProperties => PropertyMap;

    /// <summary>Asks the server to set room properties (int, bool or string; null removes); every player hears of the change.</summary>
    public bool SetCustomProperties(IReadOnlyDictionary<string, object?> properties) => _client.SetRoomProperties(properties);

    /// <summary>The players other than this client, in actor order.</summary>
    public IEnumerable<RealtimePlayer> Others => PlayerMap.Values.Where(p => !p.IsLocal).OrderBy(p => p.ActorNumber);
}

/// <summary>A room event as a receiver gets it: the code, the content, and the sender's actor number as the server knows it.</summary>
public readonly record struct RoomEventData(byte Code, object? CustomData, int Sender);

/// <summary>
/// The room service's callbacks, delivered on the thread of the client's synchronisation context
/// (the game's main thread). Every method has an empty default.
/// </summary>
public interface IRealtimeCallbacks
{
    void OnConnectedToMaster() { }
    void OnJoinedLobby() { }
    void OnJoinRandomFailed(short returnCode, string message) { }
    void OnCreatedRoom() { }
    void OnCreateRoomFailed(short returnCode, string message) { }
    void OnJoinedRoom() { }
    void OnJoinRoomFailed(short returnCode, string message) { }
    void OnPlayerEnteredRoom(RealtimePlayer newPlayer) { }
    void OnPlayerLeftRoom(RealtimePlayer otherPlayer) { }
    void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changed) { }
    void OnMasterClientSwitched(RealtimePlayer newMasterClient) { }
    void OnLeftRoom() { }
    void OnDisconnected(DisconnectCause cause) { }

    /// <summary>The server did not relay an event; the reason is one of <see cref="Contracts.Realtime.RoomEventRefusals"/>.</summary>
    void OnEventRefused(byte code, string reason) { }

    /// <summary>The client watches a friend's match: the room is <see cref="RealtimeClient.CurrentRoom"/>, <paramref name="table"/> the server's current table (null before the rack).</summary>
    void OnWatching(Contracts.Realtime.ShotVerdict? table) { }

    void OnWatchFailed(short returnCode, string message) { }
}
