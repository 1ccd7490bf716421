using System.Data.Common;
using Microsoft.EntityFrameworkCore.Diagnostics;

namespace Quorrel.Server.Storage;

/// <summary>
/// Per-connection SQLite settings: with the write-ahead log (set once on the file), NORMAL
/// synchronisation keeps commits durable across a crash of the program and fast; the busy
/// timeout covers another process holding the file for a moment. The server's own connections
/// get them from <see cref="SqliteConnections"/>; this interceptor serves contexts made from a
/// connection string (the EF Core tools).
/// </summary>
internal sealed class SqlitePragmas : DbConnectionInterceptor
{
    public const string PerConnection = "PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 10000; PRAGMA foreign_keys = ON;";

    public override void ConnectionOpened(DbConnection connection, ConnectionEndEventData eventData)
    {
        using var command = connection.CreateCommand();
        command.CommandText = PerConnection;
        command.ExecuteNonQuery();
    }

    public override async Task ConnectionOpenedAsync(DbConnection connection, ConnectionEndEventData eventData, CancellationToken cancellationToken = default)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = PerConnection;
        await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
    }
}
