using Microsoft.EntityFrameworkCore;

namespace Quorrel.Server.Storage;

/// <summary>The database on a PostgreSQL server, chosen by a connection string.</summary>
public sealed class PostgresQuorrelDbContext(DbContextOptions<PostgresQuorrelDbContext> options) : QuorrelDbContext(options);
