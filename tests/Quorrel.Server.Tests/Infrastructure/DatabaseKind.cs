/*
 * Names the databases tests can run on and decides from the environment whether PostgreSQL is
 * usable.
 */
namespace Quorrel.Server.Tests.Infrastructure;

public enum DatabaseKind
{
    Sqlite,
    Postgres,
}

/// <summary>The databases storage tests run on; PostgreSQL needs <c>QUORREL_TEST_POSTGRES</c>.</summary>
public static class Databases
{
    public const string PostgresVariable = "QUORREL_TEST_POSTGRES";

    public static TheoryData<DatabaseKind> Both => [DatabaseKind.Sqlite, DatabaseKind.Postgres];

    /// <summary>
    /// An empty variable counts as unset, so it leads to a skip and not to a failed connection.
    /// </summary>
    public static string? PostgresConnectionString => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } value ? value : null;

    /// <summary>
    /// Call this before using PostgresConnectionString as non-null.
    /// </summary>
    public static void SkipUnlessAvailable(DatabaseKind kind) =>
        Assert.SkipWhen(kind == DatabaseKind.Postgres && PostgresConnectionString is null,
            $"{PostgresVariable} is not set: no PostgreSQL server to test against.");
}
