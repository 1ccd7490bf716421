/*
 * Creates a randomly named PostgreSQL database through an administrator connection and gives out a
 * connection string to it. CreateAsync is the one way to get an instance, so the database exists
 * before a caller can read ConnectionString. The administrator string is kept because PostgreSQL
 * does not drop the database a session is connected to, so DisposeAsync has to come in from
 * another one.
 */
using Npgsql;

namespace Quorrel.Server.Tests.Infrastructure;

/// <summary>A fresh PostgreSQL database for one test server, dropped afterwards.</summary>
public sealed class PostgresScratchDatabase : IAsyncDisposable
{
    private readonly string _adminConnectionString;
    private readonly string _name;

    private PostgresScratchDatabase(string adminConnectionString, string name, string connectionString)
    {
        _adminConnectionString = adminConnectionString;
        _name = name;
        ConnectionString = connectionString;
    }

    public string ConnectionString { get; }

    public static async Task<PostgresScratchDatabase> CreateAsync(string adminConnectionString)
    {
        // The name goes into the SQL as text because an identifier cannot be a parameter;
        // lower-case letters, digits and underscores need no quoting.
        var name = "quorrel_test_" + Guid.NewGuid().ToString("N")[..12];
        await using (var connection = new NpgsqlConnection(adminConnectionString))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            await command.ExecuteNonQueryAsync();
        }
        var builder = new NpgsqlConnectionStringBuilder(adminConnectionString) { Database = name, MaxPoolSize = 200 };
        return new PostgresScratchDatabase(adminConnectionString, name, builder.ToString());
    }

    public async ValueTask DisposeAsync()
    {
        // Disposed connections stay open in their pool, so the pools are emptied before the drop.
        // This covers the whole process, other databases included.
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(_adminConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"DROP DATABASE IF EXISTS {_name} WITH (FORCE)", connection);
        // Nine failures are waited out, at most 1.8 seconds in all; at the tenth the filter no
        // longer matches and the exception reaches the caller.
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await command.ExecuteNonQueryAsync();
                return;
            }
            catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.InsufficientPrivilege && attempt < 10)
            {
                // An autovacuum worker (the server's own role, which this one may not end) is visiting the database: it leaves soon.
                await Task.Delay(TimeSpan.FromMilliseconds(200));
            }
        }
    }
}
