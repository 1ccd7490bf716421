namespace Quorrel.Contracts.Realtime;

/// <summary>
/// Frame kinds of the realtime room service. Every WebSocket binary message is one MessagePack
/// array whose first element is one of these numbers; the comments give the elements that follow.
/// </summary>
public static class RealtimeOps
{
    public const string Path = "/realtime";

    // Client to server.
    /// <summary>userId, token, nickname. Must be the first frame.</summary>
    public const int Authenticate = 1;
    public const int JoinLobby = 2;
    /// <summary>expected properties (map), create when none (bool), room options (or nil).</summary>
    public const int JoinRandom = 3;
    /// <summary>room name (or nil: the service names it), room options.</summary>
    public const int CreateRoom = 4;
    /// <summary>room name.</summary>
    public const int JoinRoom = 5;
    /// <summary>room name, room options.</summary>
    public const int JoinOrCreateRoom = 6;
    /// <summary>properties to set (map).</summary>
    public const int SetProperties = 7;
    public const int LeaveRoom = 8;
    /// <summary>event code (0..255, <see cref="RoomEvents"/>), content.</summary>
    public const int RaiseEvent = 9;
    public const int Ping = 10;
    /// <summary>friend's user id: watch the match that friend plays, as a spectator (answered by <see cref="Watching"/> or <see cref="WatchFailed"/>).</summary>
    public const int WatchFriend = 11;

    // Server to client.
    /// <summary>userId.</summary>
    public const int ConnectedToMaster = 101;
    public const int JoinedLobby = 102;
    /// <summary>return code, message.</summary>
    public const int JoinRandomFailed = 103;
    /// <summary>return code, message.</summary>
    public const int CreateRoomFailed = 104;
    /// <summary>return code, message.</summary>
    public const int JoinRoomFailed = 105;
    public const int CreatedRoom = 106;
    /// <summary>room name, own actor, master actor, max players, visible, properties, players [[actor, userId, nickname]...].</summary>
    public const int JoinedRoom = 107;
    /// <summary>actor, userId, nickname.</summary>
    public const int PlayerEntered = 108;
    /// <summary>actor, master actor.</summary>
    public const int PlayerLeft = 109;
    /// <summary>changed properties (map).</summary>
    public const int PropertiesChanged = 110;
    public const int LeftRoom = 111;
    /// <summary>event code, sender actor, content.</summary>
    public const int Event = 112;
    /// <summary>event code, reason (<see cref="RoomEventRefusals"/>): the event was not relayed.</summary>
    public const int EventRefused = 113;
    /// <summary>
    /// room name, master actor, properties, players [[actor, userId, nickname]...], the server's current table (a
    /// verdict, extension 4, or nil before the rack): the client watches the room. Its events follow, delayed.
    /// </summary>
    public const int Watching = 114;
    /// <summary>return code, message: the client may not watch that match.</summary>
    public const int WatchFailed = 115;
}

/// <summary>Return codes of failed room operations (the numbers of the hosted service the game was written for).</summary>
public static class RealtimeReturnCodes
{
    public const int Ok = 0;
    public const int InvalidOperation = -2;
    public const int NoRandomMatchFound = 32760;
    public const int GameDoesNotExist = 32758;
    public const int GameFull = 32765;
    public const int GameClosed = 32764;
    public const int GameIdAlreadyExists = 32766;
}
