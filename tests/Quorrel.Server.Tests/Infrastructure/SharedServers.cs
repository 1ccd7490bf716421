namespace Quorrel.Server.Tests.Infrastructure;

/// <summary>
/// One server per database for the whole run, for tests that only make fresh players and never
/// move the clock or need special options (those start their own <see cref="TestServer"/>).
/// </summary>
public sealed class SharedServers : IAsyncDisposable
{
    private readonly Dictionary<DatabaseKind, Task<TestServer>> _servers = [];
    private readonly Lock _gate = new();

    public Task<TestServer> GetAsync(DatabaseKind kind)
    {
        Databases.SkipUnlessAvailable(kind);
        lock (_gate)
        {
            if (!_servers.TryGetValue(kind, out var server))
                _servers[kind] = server = TestServer.StartAsync(kind);
            return server;
        }
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var server in _servers.Values)
            await (await server).DisposeAsync();
    }
}
