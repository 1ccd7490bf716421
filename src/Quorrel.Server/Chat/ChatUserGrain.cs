/*
 * Holds one user's presence in two maps keyed by connection id: the user's own connections and the
 * connections following the user. Private messages and friendship changes fan out to the first,
 * status changes to the second. Calls that can leave both maps empty finish by checking whether
 * the activation can go.
 */
using Quorrel.Contracts.Realtime;

namespace Quorrel.Server.Chat;

/// <summary>Presence and private-message routing of one user, for every silo of the cluster.</summary>
// Its state is in memory only: it stays active until it deactivates itself when nothing uses it.
[CollectionAgeLimit(AlwaysActive = true)]
public sealed class ChatUserGrain(ILogger<ChatUserGrain> log) : Grain, IChatUserGrain
{
    private readonly Dictionary<string, IChatObserver> _connections = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IChatObserver> _watchers = new(StringComparer.Ordinal);
    private int _status = ChatStatus.Offline;
    private string? _message;

    private string UserId => this.GetPrimaryKeyString();

    public Task Attach(string connection, IChatObserver observer)
    {
        _connections[connection] = observer;
        return Task.CompletedTask;
    }

    public async Task Detach(string connection)
    {
        // An unknown id, or another connection still open, leaves the status alone: of two
        // connections, only the second to detach sets it to Offline.
        if (!_connections.Remove(connection) || _connections.Count > 0) return;
        await ChangeStatusAsync(ChatStatus.Offline, null);
        DeactivateWhenUnused();
    }

    public async Task SetStatus(string connection, int status, string? message)
    {
        // Ignores a connection that is not attached, so a call arriving after the last Detach
        // cannot make the user look online again.
        if (!_connections.ContainsKey(connection)) return;
        await ChangeStatusAsync(status, message);
    }

    public async Task DeliverPrivate(byte[] frame)
    {
        // Loops over a copy, so a change to the map during an await cannot break the enumeration;
        // a failing connection is logged and the rest still get the frame.
        foreach (var (connection, observer) in _connections.ToList())
        {
            try
            {
                await observer.DeliverPrivate(frame);
            }
            catch (Exception e)
            {
                log.LogWarning("Chat connection {Connection} unreachable: {Error}", connection, e.Message);
            }
        }
        // A message to a user with no connections still activates the grain, so it is released
        // here.
        DeactivateWhenUnused();
    }

    public async Task FriendshipChanged(string friend, bool added)
    {
        foreach (var (connection, observer) in _connections.ToList())
        {
            try
            {
                await observer.PresenceAllowed(friend, added);
            }
            catch (Exception e)
            {
                log.LogWarning("Chat connection {Connection} unreachable: {Error}", connection, e.Message);
            }
        }
        DeactivateWhenUnused();
    }

    /// <summary>
    /// Returns only the status number; later changes, with their message, reach the observer
    /// through Deliver.
    /// </summary>
    public Task<int> Watch(string connection, IChatObserver observer)
    {
        _watchers[connection] = observer;
        return Task.FromResult(_status);
    }

    public Task Unwatch(string connection)
    {
        _watchers.Remove(connection);
        DeactivateWhenUnused();
        return Task.CompletedTask;
    }

    private async Task ChangeStatusAsync(int status, string? message)
    {
        // Repeating the same status and message sends watchers nothing.
        if (status == _status && message == _message) return;
        _status = status;
        _message = message;
        var update = ChatFrames.StatusUpdate(UserId, status, message is not null, message);
        // Watchers are served one after another, and one that fails stays registered until
        // Unwatch.
        foreach (var (connection, observer) in _watchers.ToList())
            await SendAsync(connection, observer, update);
    }

    private async Task SendAsync(string connection, IChatObserver observer, byte[] frame)
    {
        try
        {
            await observer.Deliver(frame);
        }
        catch (Exception e)
        {
            log.LogWarning("Chat connection {Connection} unreachable: {Error}", connection, e.Message);
        }
    }

    /// <summary>Someone offline whom nobody follows needs no activation.</summary>
    private void DeactivateWhenUnused()
    {
        // Watchers alone keep the activation, because deactivating would forget them and they
        // would miss the user's next status.
        if (_connections.Count == 0 && _watchers.Count == 0) DeactivateOnIdle();
    }
}
