using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Storage.ValueConversion;

namespace Quorrel.Server.Storage;

/// <summary>The database in a SQLite file (the default: one file in the data directory).</summary>
public sealed class SqliteQuorrelDbContext(DbContextOptions<SqliteQuorrelDbContext> options) : QuorrelDbContext(options)
{
    protected override void ConfigureConventions(ModelConfigurationBuilder configuration)
    {
        // SQLite keeps times as text without a zone; every time the server writes is UTC.
        configuration.Properties<DateTime>().HaveConversion<UtcDateTimeConverter>();
    }

    private sealed class UtcDateTimeConverter() : ValueConverter<DateTime, DateTime>(
        value => value.ToUniversalTime(),
        value => DateTime.SpecifyKind(value, DateTimeKind.Utc));
}
