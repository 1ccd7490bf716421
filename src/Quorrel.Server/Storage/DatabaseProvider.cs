namespace Quorrel.Server.Storage;

public enum DatabaseProvider
{
    /// <summary>Pick from the database setting: a PostgreSQL connection string or a SQLite file.</summary>
    Auto,
    Sqlite,
    Postgres,
}
