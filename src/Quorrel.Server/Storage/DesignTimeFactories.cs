using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Design;

namespace Quorrel.Server.Storage;

/// <summary>Lets the EF Core tools build the SQLite context when they generate migrations.</summary>
internal sealed class SqliteDesignTimeFactory : IDesignTimeDbContextFactory<SqliteQuorrelDbContext>
{
    public SqliteQuorrelDbContext CreateDbContext(string[] args)
    {
        var options = new DbContextOptionsBuilder<SqliteQuorrelDbContext>();
        DatabaseServices.ConfigureSqlite(options, "Data Source=design-time.db");
        return new SqliteQuorrelDbContext(options.Options);
    }
}

/// <summary>Lets the EF Core tools build the PostgreSQL context; no server is contacted.</summary>
internal sealed class PostgresDesignTimeFactory : IDesignTimeDbContextFactory<PostgresQuorrelDbContext>
{
    public PostgresQuorrelDbContext CreateDbContext(string[] args)
    {
        var options = new DbContextOptionsBuilder<PostgresQuorrelDbContext>();
        DatabaseServices.ConfigurePostgres(options, "Host=localhost;Database=quorrel_design");
        return new PostgresQuorrelDbContext(options.Options);
    }
}
