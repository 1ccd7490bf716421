/*
 * Compares the current model with the snapshot stored with each provider's migrations, so a model
 * change without a new migration fails here. SQLite and PostgreSQL have separate contexts and need
 * a migration each.
 */
using Microsoft.EntityFrameworkCore;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Tests;

public sealed class MigrationTests
{
    [Fact]
    public void Each_providers_migrations_match_the_model()
    {
        var sqlite = new DbContextOptionsBuilder<SqliteQuorrelDbContext>();
        DatabaseServices.ConfigureSqlite(sqlite, "Data Source=:memory:");
        using (var db = new SqliteQuorrelDbContext(sqlite.Options))
            Assert.False(db.Database.HasPendingModelChanges(), "The SQLite migrations lag behind the model.");

        var postgres = new DbContextOptionsBuilder<PostgresQuorrelDbContext>();
        // The comparison opens no connection, so this connection string needs no running server.
        DatabaseServices.ConfigurePostgres(postgres, "Host=localhost;Database=unused");
        using (var db = new PostgresQuorrelDbContext(postgres.Options))
            Assert.False(db.Database.HasPendingModelChanges(), "The PostgreSQL migrations lag behind the model.");
    }
}
