using Microsoft.EntityFrameworkCore;

namespace Quorrel.Server.Storage;

public static class DatabaseServices
{
    /// <summary>The shared write transactions PostgreSQL may have open at once (SQLite has one writer).</summary>
    public const int PostgresWriteLanes = 8;

    /// <summary>
    /// Registers the context of the chosen provider as <see cref="QuorrelDbContext"/>, one per
    /// scope, and the write gate. Contexts are pooled by EF Core; each scope's context is given a
    /// connection of its own (SQLite: an open one of <see cref="SqliteConnections"/>; PostgreSQL: one
    /// of <see cref="PostgresConnections"/>, opened for each command), which it does not own, so that
    /// the write gate can point it at a shared transaction's connection and back. The sweep of
    /// expired tokens runs with it.
    /// </summary>
    public static IServiceCollection AddQuorrelDatabase(this IServiceCollection services, DatabaseSettings settings)
    {
        services.AddSingleton(settings);
        services.AddSingleton<ExpiredTokenSweeper>();
        services.AddHostedService(provider => provider.GetRequiredService<ExpiredTokenSweeper>());
        if (settings.Provider == DatabaseProvider.Postgres)
        {
            services.AddSingleton(new PostgresConnections(settings.ConnectionString));
            services.AddScoped<PostgresConnectionLease>();
            services.AddDbContextPool<PostgresQuorrelDbContext>(options => ConfigurePostgres(options, settings.ConnectionString));
            services.AddScoped<QuorrelDbContext>(provider =>
            {
                // The lease is made first, so that the scope hands the context back to its pool
                // before the connection goes back to its own.
                var lease = provider.GetRequiredService<PostgresConnectionLease>();
                var db = provider.GetRequiredService<PostgresQuorrelDbContext>();
                db.Database.SetDbConnection(lease.Connection, contextOwnsConnection: false);
                return db;
            });
            services.AddSingleton(provider =>
            {
                var connections = provider.GetRequiredService<PostgresConnections>();
                return new WriteGate(PostgresWriteLanes, async cancellation => await connections.OpenAsync(cancellation),
                    provider.GetRequiredService<ILogger<WriteGate>>());
            });
        }
        else
        {
            services.AddSingleton(new SqliteConnections(settings.ConnectionString));
            services.AddScoped<SqliteConnectionLease>();
            services.AddDbContextPool<SqliteQuorrelDbContext>(options => ConfigureSqlite(options, settings.ConnectionString));
            services.AddScoped<QuorrelDbContext>(provider =>
            {
                var lease = provider.GetRequiredService<SqliteConnectionLease>();
                var db = provider.GetRequiredService<SqliteQuorrelDbContext>();
                db.Database.SetDbConnection(lease.Connection, contextOwnsConnection: false);
                return db;
            });
            services.AddSingleton(provider =>
            {
                var connections = provider.GetRequiredService<SqliteConnections>();
                return new WriteGate(1, _ => ValueTask.FromResult<System.Data.Common.DbConnection>(connections.Rent()),
                    provider.GetRequiredService<ILogger<WriteGate>>());
            });
        }
        return services;
    }

    public static void ConfigureSqlite(DbContextOptionsBuilder options, string connectionString) =>
        options.UseSqlite(connectionString, sqlite => sqlite.MigrationsAssembly(typeof(QuorrelDbContext).Assembly.FullName))
            .AddInterceptors(new SqlitePragmas())
            .UseQueryTrackingBehavior(QueryTrackingBehavior.NoTracking);

    public static void ConfigurePostgres(DbContextOptionsBuilder options, string connectionString) =>
        options.UseNpgsql(connectionString, npgsql => npgsql.MigrationsAssembly(typeof(QuorrelDbContext).Assembly.FullName))
            .UseQueryTrackingBehavior(QueryTrackingBehavior.NoTracking);

    /// <summary>
    /// Brings the database to the newest schema; for SQLite also turns on the write-ahead log, and keeps the
    /// file and its journals readable by this user only (SQLite gives the journals the file's rights).
    /// </summary>
    public static async Task MigrateAsync(IServiceProvider services, CancellationToken cancellation)
    {
        var settings = services.GetRequiredService<DatabaseSettings>();
        if (settings.SqliteFile is { Length: > 0 } file && file != ":memory:" && Path.GetDirectoryName(Path.GetFullPath(file)) is { } folder)
        {
            Directory.CreateDirectory(folder);
            PrivateFiles.CreateEmpty(file);
            foreach (var part in new[] { file, file + "-wal", file + "-shm", file + "-journal" }) PrivateFiles.File(part);
        }

        await using var scope = services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<QuorrelDbContext>();
        if (settings.Provider == DatabaseProvider.Sqlite)
            await db.Database.ExecuteSqlRawAsync("PRAGMA journal_mode = WAL;", cancellation);
        await db.Database.MigrateAsync(cancellation);
    }
}
