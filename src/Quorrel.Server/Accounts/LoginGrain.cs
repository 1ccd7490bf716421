namespace Quorrel.Server.Accounts;

/// <summary>A room or chat connection admitted with a login's realtime token: told when that login ends, it closes.</summary>
public interface ILoginObserver : IGrainObserver
{
    Task LoginEnded();
}

/// <summary>
/// The live room and chat connections of one player's logins (a grain per player id), wherever in the cluster
/// they are: a logout ends those of its login, a password reset all of them.
/// </summary>
public interface ILoginGrain : IGrainWithStringKey
{
    Task Watch(string connection, string sessionId, ILoginObserver observer);

    Task Unwatch(string connection);

    /// <summary>Closes the connections of the login <paramref name="sessionId"/>, or of every login when it is null; answers how many.</summary>
    Task<int> End(string? sessionId);
}

// Its state is in memory only: it stays active while a connection watches, and goes when none does.
[CollectionAgeLimit(AlwaysActive = true)]
public sealed class LoginGrain(ILogger<LoginGrain> log) : Grain, ILoginGrain
{
    private readonly Dictionary<string, (string Session, ILoginObserver Observer)> _connections = new(StringComparer.Ordinal);

    public Task Watch(string connection, string sessionId, ILoginObserver observer)
    {
        _connections[connection] = (sessionId, observer);
        return Task.CompletedTask;
    }

    public Task Unwatch(string connection)
    {
        if (_connections.Remove(connection) && _connections.Count == 0) DeactivateOnIdle();
        return Task.CompletedTask;
    }

    public async Task<int> End(string? sessionId)
    {
        var ending = _connections.Where(c => sessionId is null || c.Value.Session == sessionId).ToList();
        foreach (var (connection, (_, observer)) in ending)
        {
            _connections.Remove(connection);
            try
            {
                await observer.LoginEnded();
            }
            catch (Exception e)
            {
                // Its server is gone, and the connection with it.
                log.LogWarning("Connection {Connection} of player {PlayerId} could not be told its login ended: {Error}", connection, this.GetPrimaryKeyString(), e.Message);
            }
        }
        if (_connections.Count == 0) DeactivateOnIdle();
        return ending.Count;
    }
}
