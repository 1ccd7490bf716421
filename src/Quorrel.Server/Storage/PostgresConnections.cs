using Npgsql;

namespace Quorrel.Server.Storage;

/// <summary>
/// The server's connections to PostgreSQL, pooled by one data source. The server never changes a
/// session's settings, so a connection goes back to the pool without the reset that would otherwise
/// run before its next command and throw away its prepared statements; the busy commands are
/// prepared on each connection after a few uses, so the server skips parsing and planning them.
/// </summary>
public sealed class PostgresConnections : IAsyncDisposable
{
    private readonly NpgsqlDataSource _source;

    public PostgresConnections(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (!HasSetting(connectionString, "No Reset On Close", "NoResetOnClose")) builder.NoResetOnClose = true;
        if (!HasSetting(connectionString, "Max Auto Prepare", "MaxAutoPrepare")) builder.MaxAutoPrepare = 64;
        _source = NpgsqlDataSource.Create(builder.ConnectionString);
    }

    /// <summary>A connection that is not open yet: a context opens it for each command and closes it after.</summary>
    public NpgsqlConnection Create() => _source.CreateConnection();

    public async ValueTask<NpgsqlConnection> OpenAsync(CancellationToken cancellation) => await _source.OpenConnectionAsync(cancellation);

    public ValueTask DisposeAsync() => _source.DisposeAsync();

    /// <summary>Whether the operator's connection string names the setting itself, which then stands.</summary>
    private static bool HasSetting(string connectionString, params string[] names) =>
        names.Any(name => connectionString.Contains(name, StringComparison.OrdinalIgnoreCase));
}

/// <summary>The connection one scope (one request) uses; it goes back to the pool with the scope.</summary>
public sealed class PostgresConnectionLease(PostgresConnections connections) : IAsyncDisposable
{
    public NpgsqlConnection Connection { get; } = connections.Create();

    public ValueTask DisposeAsync() => Connection.DisposeAsync();
}
