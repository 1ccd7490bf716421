using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Logging.Console;
using Quorrel.Contracts.Content;
using Quorrel.Server.Accounts;
using Quorrel.Server.Backend;
using Quorrel.Server.CloudFunctions;
using Quorrel.Server.Clustering;
using Quorrel.Server.Connections;
using Quorrel.Server.Economy;
using Quorrel.Server.Friends;
using Quorrel.Server.Mail;
using Quorrel.Server.Matches;
using Quorrel.Server.Payments;
using Quorrel.Server.PlayerData;
using Quorrel.Server.Ratings;
using Quorrel.Server.Realtime;
using Quorrel.Server.Replays;
using Quorrel.Server.Social;
using Quorrel.Server.Storage;
using Quorrel.Server.TableActivity;

namespace Quorrel.Server;

/// <summary>
/// Starts the Quorrel server inside the calling process: the program, the desktop game (on
/// loopback) and the tests all use <see cref="StartAsync"/>.
/// </summary>
public static class QuorrelServer
{
    /// <summary>
    /// The most a stop waits for the server's parts to end. Room and chat connections close as the stop begins (a
    /// client that does not answer the close within 2 s is cut off), so only a request still being answered or the
    /// silo's own leave can take this long.
    /// </summary>
    public static readonly TimeSpan ShutdownTimeout = TimeSpan.FromSeconds(5);

    public static async Task<RunningServer> StartAsync(ServerOptions options, CancellationToken cancellation = default)
    {
        // The silo's ports are picked free just before it binds them; another server starting on the
        // machine at the same moment can take one in between. Such a start is tried again on new ports.
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return await StartOnceAsync(options, cancellation);
            }
            catch (Microsoft.AspNetCore.Connections.AddressInUseException) when (attempt < 5 && options.Realtime.Cluster.SiloPort == 0)
            {
            }
        }
    }

    private static async Task<RunningServer> StartOnceAsync(ServerOptions options, CancellationToken cancellation)
    {
        DescriptorExhaustion.Prepare();
        PrivateFiles.Folder(options.DataDirectory);
        var database = DatabaseSettings.Resolve(options.Database, options.DatabaseProvider, options.DataDirectory);
        var catalogue = Catalogue.Load(options.CataloguePath ?? Catalogue.DefaultPath);

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(QuorrelServer).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = Environments.Production,
        });
        builder.WebHost.UseUrls([.. options.Urls]);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // The operations check their own, tighter limit; this one covers everything else.
            kestrel.Limits.MaxRequestBodySize = Math.Max(options.Limits.MaxRequestBodyBytes, 64 * 1024) * 2L;
        });
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        // The hosted services (the silo among them) are asked to give up within the same time, or sooner.
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = options.ShutdownTimeout < ShutdownTimeout ? options.ShutdownTimeout : ShutdownTimeout);
        builder.AddConnectionAdmission(options);

        ConfigureLogging(builder.Logging, options);
        AddServices(builder.Services, options, database, catalogue);
        builder.AddRealtime(options);

        var app = builder.Build();
        app.UseErrorEnvelopes();
        app.UseTrustedProxies(options);
        app.UseCrossSiteGuard(app.Services.GetRequiredService<ServerHosts>());
        app.UseRateLimiter();
        MapEndpoints(app);

        await DatabaseServices.MigrateAsync(app.Services, cancellation);
        await IdentityFileImport.RunAsync(app.Services, cancellation);
        try
        {
            await app.StartAsync(cancellation);
        }
        catch
        {
            // Whatever had started (the database pool, the silo's first steps) stops with the failed start.
            try { await app.DisposeAsync(); }
            catch (Exception) { /* the start's own fault is the one to report */ }
            throw;
        }

        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses
            .Select(a => new Uri(a.Replace("://[::]", "://localhost").Replace("://0.0.0.0", "://localhost").TrimEnd('/') + "/")).ToList()
            ?? [];
        if (addresses.Count == 0) throw new InvalidOperationException("The server listens on no address.");
        app.Services.GetRequiredService<PublicAddress>().SetListening(addresses[0].ToString());
        app.Logger.LogInformation("Quorrel server listening on {Addresses} with {Provider} storage", string.Join(", ", addresses), database.Provider);
        return new RunningServer(app, addresses[0]) { Addresses = addresses };
    }

    private static void ConfigureLogging(ILoggingBuilder logging, ServerOptions options)
    {
        logging.ClearProviders();
        if (options.ConfigureLogging is { } configure) configure(logging);
        else logging.AddSimpleConsole(console =>
        {
            console.SingleLine = true;
            console.TimestampFormat = "yyyy-MM-dd HH:mm:ss ";
            console.UseUtcTimestamp = true;
            console.ColorBehavior = LoggerColorBehavior.Disabled;
        });
        logging.Services.DemoteRetryChatter(options.MinimumLogLevel);
        logging.SetMinimumLevel(options.MinimumLogLevel);
        // Framework request logs carry paths and queries (the recovery token travels in one).
        logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        logging.AddFilter("Microsoft.EntityFrameworkCore", LogLevel.Warning);
        // A failing command surfaces as an exception, which the fault handler logs; the command
        // log would also report the probe of a fresh database for its migrations table as an error.
        logging.AddFilter("Microsoft.EntityFrameworkCore.Database.Command", LogLevel.None);
        logging.AddFilter("Microsoft.Hosting", LogLevel.Warning);
        // Outgoing requests to the payments provider are logged by the payments code itself.
        logging.AddFilter("System.Net.Http.HttpClient", LogLevel.Warning);
    }

    /// <summary>Each area registers its own services; the order does not matter.</summary>
    private static void AddServices(IServiceCollection services, ServerOptions options, DatabaseSettings database, Catalogue catalogue)
    {
        services.AddSingleton(options);
        services.AddSingleton(options.TimeProvider);
        services.AddSingleton(catalogue);
        services.AddQuorrelDatabase(database);
        services.AddBackendGuards(options);
        services.AddMail(options);
        services.AddAccounts(options);
        services.AddPlayerData();
        services.AddFriends();
        services.AddCloudFunctions();
        services.AddEconomy();
        services.AddMatches();
        services.AddRatings();
        services.AddReplays(options.Replays);
        services.AddPayments(options);
        services.AddTableActivity();
        services.AddSocial();
    }

    private static void MapEndpoints(WebApplication app)
    {
        app.MapGet("/health", () => Results.Text("ok"));
        app.MapAccountEndpoints();
        app.MapPlayerDataEndpoints();
        app.MapFriendEndpoints();
        app.MapCloudFunctionEndpoints();
        app.MapRealtime();
        app.MapRecoveryPage();
        app.MapPaymentEndpoints();
        app.MapSocialEndpoints();
    }

    /// <summary>The host does not take over the process's Ctrl+C or termination signals: whoever embeds the server stops it.</summary>
    private sealed class EmbeddedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
