namespace Quorrel.Server.Chat;

/// <summary>A chat connection's side: private messages and friends' status updates reach it here, in order.</summary>
public interface IChatObserver : IGrainObserver
{
    Task Deliver(byte[] frame);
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

    /// <summary>Delivers a frame to every connection of the user; a user with none gets nothing.</summary>
    Task Deliver(byte[] frame);

    /// <summary>Follows this user's status; answers the current one.</summary>
    Task<int> Watch(string connection, IChatObserver observer);

    Task Unwatch(string connection);
}
