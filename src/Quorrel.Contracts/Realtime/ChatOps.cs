namespace Quorrel.Contracts.Realtime;

/// <summary>
/// Frame kinds of the chat service: one MessagePack array per WebSocket binary message, the
/// first element one of these numbers; the comments give the elements that follow.
/// </summary>
public static class ChatOps
{
    public const string Path = "/chat";

    // Client to server.
    /// <summary>userId, username, token. Must be the first frame.</summary>
    public const int Authenticate = 1;
    /// <summary>channel names (array).</summary>
    public const int Subscribe = 2;
    /// <summary>status (int), message (string or nil).</summary>
    public const int SetStatus = 3;
    /// <summary>target user id, text.</summary>
    public const int SendPrivate = 4;
    /// <summary>user ids (array): replaces the list of users whose status this connection follows (only those who hold the user as a friend report it).</summary>
    public const int SetFriends = 5;
    public const int Ping = 6;

    // Server to client.
    public const int Connected = 101;
    /// <summary>channel names, results (bools).</summary>
    public const int Subscribed = 102;
    /// <summary>sender, text, channel name.</summary>
    public const int PrivateMessage = 103;
    /// <summary>user, status, got message (bool), message (string or nil).</summary>
    public const int StatusUpdate = 104;
    /// <summary>the refused operation, reason.</summary>
    public const int Refused = 105;
    /// <summary>count: private messages to this connection that were lost (too many, or read too slowly) before the next one.</summary>
    public const int PrivateMessagesLost = 106;
}

/// <summary>The presence numbers the game uses.</summary>
public static class ChatStatus
{
    public const int Offline = 0;
    public const int Online = 2;
}
