namespace Quorrel.Server.Chat;

/// <summary>A chat connection's side: private messages, friends' status updates and changes of who lets it see them reach it here.</summary>
public interface IChatObserver : IGrainObserver
{
    /// <summary>A frame for the client (a followed user's status).</summary>
    Task Deliver(byte[] frame);

    /// <summary>A private message; the connection may lose it (and count it) when its client takes too many or reads too slowly.</summary>
    Task DeliverPrivate(byte[] frame);

    /// <summary><paramref name="friend"/> now holds this connection's user as a friend (or no longer does): its status may (or may not) be followed.</summary>
    Task PresenceAllowed(string friend, bool allowed);
}

/// <summary>
/// One chat user (a grain per user id): the user's open connections, the status they set, and the
/// connections that follow it. The status falls to 0 when the last connection ends.
/// </summary>
public interface IChatUserGrain : IGrainWithStringKey
{
    Task Attach(string connection, IChatObserver observer);

    Task Detach(string connection);

    Task SetStatus(string connection, int status, string? message);

    /// <summary>Delivers a private message to every connection of the user; a user with none gets nothing.</summary>
    Task DeliverPrivate(byte[] frame);

    /// <summary>Follows this user's status; answers the current one. Only a connection of a user this one holds as a friend follows it.</summary>
    Task<int> Watch(string connection, IChatObserver observer);

    Task Unwatch(string connection);

    /// <summary><paramref name="friend"/> added this user to its friends list, or removed it: tells the user's connections.</summary>
    Task FriendshipChanged(string friend, bool added);
}
