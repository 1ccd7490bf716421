using System.Collections.Concurrent;

namespace Quorrel.Server.Realtime;

/// <summary>A WebSocket connection that must keep proving it is alive.</summary>
public interface ILiveConnection
{
    string Id { get; }

    /// <summary>The player the connection authenticated as.</summary>
    string UserId { get; }

    /// <summary>When the last frame arrived, on the server's clock.</summary>
    DateTimeOffset LastSeen { get; }

    /// <summary>Ends the connection as timed out.</summary>
    void TimeOut();

    /// <summary>Cuts the connection off at once, as a network fault would (the server's answer to a reader too slow to keep up).</summary>
    void Drop();
}

/// <summary>
/// The room and chat connections of this server. <see cref="SweepSilent"/> removes those silent
/// for longer than the keep-alive time-out; it runs periodically and reads the server's clock, so a
/// test moves the clock and sweeps.
/// </summary>
public sealed class LiveConnections(RealtimeOptions options, TimeProvider clock)
{
    private readonly ConcurrentDictionary<string, ILiveConnection> _connections = new(StringComparer.Ordinal);

    public int Count => _connections.Count;

    public void Add(ILiveConnection connection) => _connections[connection.Id] = connection;

    public void Remove(ILiveConnection connection) => _connections.TryRemove(connection.Id, out _);

    /// <summary>Every connection open on this server.</summary>
    public IReadOnlyList<ILiveConnection> All() => [.. _connections.Values];

    /// <summary>The connections of <paramref name="userId"/> open on this server.</summary>
    public IReadOnlyList<ILiveConnection> OfUser(string userId) => [.. _connections.Values.Where(c => c.UserId == userId)];

    /// <summary>The connection of that id when it is open on this server.</summary>
    public ILiveConnection? Find(string id) => _connections.GetValueOrDefault(id);

    /// <summary>Times out every connection that has sent nothing for longer than the time-out; answers how many.</summary>
    public int SweepSilent()
    {
        var deadline = clock.GetUtcNow() - options.KeepAliveTimeout;
        var removed = 0;
        foreach (var connection in _connections.Values)
        {
            if (connection.LastSeen >= deadline) continue;
            if (_connections.TryRemove(connection.Id, out _))
            {
                connection.TimeOut();
                removed++;
            }
        }
        return removed;
    }
}
