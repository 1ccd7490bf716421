using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Quorrel.Server.Storage;

/// <summary>
/// Open connections to the SQLite file, reused request after request. Microsoft.Data.Sqlite's
/// own pool takes a lock on every open and close, which caps reads at a few thousand a second
/// on many cores; this pool hands connections out without a lock. Each connection gets its
/// settings once, when it is opened.
/// </summary>
public sealed class SqliteConnections(string connectionString) : IDisposable
{
    private const int MaxIdle = 128;

    private readonly ConcurrentQueue<SqliteConnection> _idle = new();
    private readonly string _connectionString = new SqliteConnectionStringBuilder(connectionString) { Pooling = false }.ToString();
    private bool _disposed;

    public SqliteConnection Rent()
    {
        if (_idle.TryDequeue(out var connection)) return connection;
        connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = SqlitePragmas.PerConnection;
        command.ExecuteNonQuery();
        return connection;
    }

    public void Return(SqliteConnection connection)
    {
        if (Volatile.Read(ref _disposed) || _idle.Count >= MaxIdle || connection.State != System.Data.ConnectionState.Open)
        {
            connection.Dispose();
            return;
        }
        _idle.Enqueue(connection);
    }

    public void Dispose()
    {
        Volatile.Write(ref _disposed, true);
        while (_idle.TryDequeue(out var connection)) connection.Dispose();
    }
}

/// <summary>The connection one scope (one request) uses; it goes back to the pool with the scope.</summary>
public sealed class SqliteConnectionLease(SqliteConnections connections) : IDisposable
{
    public SqliteConnection Connection { get; } = connections.Rent();

    public void Dispose() => connections.Return(Connection);
}
