using Microsoft.Data.Sqlite;

namespace Quorrel.Server.Storage;

/// <summary>The database the server uses, resolved from its options.</summary>
public sealed record DatabaseSettings(DatabaseProvider Provider, string ConnectionString)
{
    public const string DefaultSqliteFileName = "quorrel.db";

    /// <summary>
    /// Resolves the <c>--db</c> setting: empty means a SQLite file in the data directory; a text
    /// with "Host=" or a postgres:// address means PostgreSQL; anything else is a SQLite file path
    /// or SQLite connection string.
    /// </summary>
    public static DatabaseSettings Resolve(string? database, DatabaseProvider provider, string dataDirectory)
    {
        var text = string.IsNullOrWhiteSpace(database) ? null : database.Trim();
        if (provider == DatabaseProvider.Auto)
            provider = text is not null && LooksLikePostgres(text) ? DatabaseProvider.Postgres : DatabaseProvider.Sqlite;

        if (provider == DatabaseProvider.Postgres)
        {
            if (text is null) throw new ArgumentException("PostgreSQL needs a connection string (--db).");
            return new DatabaseSettings(provider, ToNpgsqlConnectionString(text));
        }

        var sqlite = text is null || !text.Contains('=')
            ? new SqliteConnectionStringBuilder { DataSource = Path.GetFullPath(text ?? Path.Combine(dataDirectory, DefaultSqliteFileName), dataDirectory) }
            : new SqliteConnectionStringBuilder(text);
        sqlite.Cache = SqliteCacheMode.Private;
        sqlite.Mode = SqliteOpenMode.ReadWriteCreate;
        return new DatabaseSettings(provider, sqlite.ToString());
    }

    /// <summary>The SQLite file, for creating its folder; null for other providers.</summary>
    public string? SqliteFile => Provider == DatabaseProvider.Sqlite ? new SqliteConnectionStringBuilder(ConnectionString).DataSource : null;

    private static bool LooksLikePostgres(string text) =>
        text.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase)
        || text.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase)
        || text.Contains("Host=", StringComparison.OrdinalIgnoreCase)
        || text.Contains("Server=", StringComparison.OrdinalIgnoreCase);

    private static string ToNpgsqlConnectionString(string text)
    {
        if (!text.StartsWith("postgres", StringComparison.OrdinalIgnoreCase) || !text.Contains("://")) return text;
        var uri = new Uri(text);
        var builder = new Npgsql.NpgsqlConnectionStringBuilder
        {
            Host = uri.Host,
            Port = uri.IsDefaultPort || uri.Port < 0 ? 5432 : uri.Port,
            Database = uri.AbsolutePath.Trim('/'),
        };
        var userInfo = uri.UserInfo.Split(':', 2);
        if (userInfo[0].Length > 0) builder.Username = Uri.UnescapeDataString(userInfo[0]);
        if (userInfo.Length > 1) builder.Password = Uri.UnescapeDataString(userInfo[1]);
        return builder.ToString();
    }
}
