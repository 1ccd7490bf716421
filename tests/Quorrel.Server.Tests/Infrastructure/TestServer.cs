using System.Text;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Quorrel.Contracts.Backend;
using Quorrel.Server.Storage;
using Quorrel.Services.Backend;

namespace Quorrel.Server.Tests.Infrastructure;

/// <summary>
/// A real server on 127.0.0.1 with a free port, its data in a temporary folder, its clock
/// manual, on SQLite or on a scratch PostgreSQL database.
/// </summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly List<BackendClient> _clients = [];
    private readonly ServerOptions _options;
    private PostgresScratchDatabase? _postgres;
    private bool _ownsDataDirectory;
    private bool _stopped;

    private TestServer(RunningServer server, ServerOptions options, ManualClock clock, string dataDirectory, bool ownsDataDirectory, CapturedLogs logs,
        PostgresScratchDatabase? postgres)
    {
        _options = options;
        _ownsDataDirectory = ownsDataDirectory;
        Server = server;
        Clock = clock;
        DataDirectory = dataDirectory;
        Logs = logs;
        _postgres = postgres;
        Http = new HttpClient { BaseAddress = server.BaseAddress };
    }

    public RunningServer Server { get; }
    public ManualClock Clock { get; }
    public string DataDirectory { get; }
    public CapturedLogs Logs { get; }
    public HttpClient Http { get; }
    public Uri BaseAddress => Server.BaseAddress;

    /// <summary>The options the server runs with (its database, data directory and clock).</summary>
    public ServerOptions Options => _options;

    /// <summary>
    /// Gives tests the server's own instance, so they can set up or inspect state that no client
    /// call offers. Throws when the type is not registered.
    /// </summary>
    public T Service<T>() where T : notnull => Server.Services.GetRequiredService<T>();

    /// <summary>
    /// Starts a server (skipping the test when the database is not available). A data directory
    /// passed in is the caller's to delete; otherwise a temporary one is made and deleted.
    /// </summary>
    public static async Task<TestServer> StartAsync(DatabaseKind kind, Action<ServerOptions>? configure = null, string? dataDirectory = null)
    {
        Databases.SkipUnlessAvailable(kind);
        var ownsDataDirectory = dataDirectory is null;
        dataDirectory ??= Path.Combine(Path.GetTempPath(), "quorrel-tests", Guid.NewGuid().ToString("N"));
        var postgres = kind == DatabaseKind.Postgres ? await PostgresScratchDatabase.CreateAsync(Databases.PostgresConnectionString!) : null;
        var clock = new ManualClock(DateTimeOffset.UtcNow);
        var logs = new CapturedLogs();
        var options = new ServerOptions
        {
            Urls = ["http://127.0.0.1:0"],
            DataDirectory = dataDirectory,
            Database = postgres?.ConnectionString,
            DatabaseProvider = kind == DatabaseKind.Postgres ? DatabaseProvider.Postgres : DatabaseProvider.Sqlite,
            TimeProvider = clock,
            PasswordIterations = 100_000,
            RateLimits = new RateLimits
            {
                LoginsPerMinute = 100_000,
                RegistrationsPerHour = 100_000,
                RecoveryMailsPerHour = 100_000,
                FailedLoginsPerAddress = 100_000,
                FailedLoginsPerAccountAndAddress = 100_000,
                FailedLoginsPerAccount = 100_000,
                SocialSignUpsPerHour = 100_000,
                RecoveryMailsPerAddressPerHour = 100_000,
                CallsPerPlayerPerMinute = 100_000,
            },
            Limits = new BackendLimits { MaxSocialPeoplePerAddress = 100_000 },
            // Every test client connects from 127.0.0.1; the admission tests set their own caps.
            Connections = new Connections.ConnectionLimits { MaxUnauthenticatedPerAddress = 100_000, MaxUnauthenticated = 100_000 },
            ConfigureLogging = logging => logging.AddProvider(logs),
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Debug,
        };
        configure?.Invoke(options);
        try
        {
            var server = await QuorrelServer.StartAsync(options, TestContext.Current.CancellationToken);
            return new TestServer(server, options, clock, dataDirectory, ownsDataDirectory, logs, postgres);
        }
        catch
        {
            if (postgres is not null) await postgres.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// Stops this server, as a crash would leave things (its database, data directory and clock kept),
    /// and starts another on them with the same options, <paramref name="configure"/> applied on top,
    /// once <paramref name="whileDown"/> has run. The new server owns the database and the directory from then on.
    /// </summary>
    public async Task<TestServer> RestartAsync(Action<ServerOptions>? configure = null, Func<Task>? whileDown = null)
    {
        foreach (var client in _clients) client.Dispose();
        _clients.Clear();
        _stopped = true;
        await Server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (whileDown is not null) await whileDown();
        configure?.Invoke(_options);
        var logs = new CapturedLogs();
        _options.ConfigureLogging = logging => logging.AddProvider(logs);
        var server = await QuorrelServer.StartAsync(_options, TestContext.Current.CancellationToken);
        var next = new TestServer(server, _options, Clock, DataDirectory, _ownsDataDirectory, logs, _postgres);
        (_postgres, _ownsDataDirectory) = (null, false);
        return next;
    }

    public BackendClient NewClient()
    {
        var client = new BackendClient(new BackendClientSettings { BaseAddress = BaseAddress, TitleId = "QRL01" });
        _clients.Add(client);
        return client;
    }

    /// <summary>A client logged in as a fresh guest (custom id).</summary>
    public async Task<BackendClient> NewGuestAsync()
    {
        var client = NewClient();
        // A new GUID as custom id together with CreateAccount gives a new account on every call,
        // which keeps tests on a shared server apart.
        await client.LoginWithCustomIDAsync(new LoginWithCustomIDRequest { CustomId = Guid.NewGuid().ToString(), CreateAccount = true });
        return client;
    }

    /// <summary>Posts a raw body and answers the status and the parsed answer.</summary>
    public async Task<(int Status, JsonElement Body)> PostRawAsync(string path, string body, string? ticket = null, string? entityToken = null)
    {
        // The body is sent as given, without serialization, so malformed JSON can be tested. With
        // neither ticket nor token the request carries no credential.
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (ticket is not null) request.Headers.Add(Operations.SessionTicketHeader, ticket);
        if (entityToken is not null) request.Headers.Add(Operations.EntityTokenHeader, entityToken);
        using var response = await Http.SendAsync(request, TestContext.Current.CancellationToken);
        var text = await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken);
        // An answer that is not JSON throws here, so error answers must be JSON as well. Clone
        // detaches the element from its document.
        return ((int)response.StatusCode, JsonDocument.Parse(text).RootElement.Clone());
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var client in _clients) client.Dispose();
        Http.Dispose();
        if (!_stopped) await Server.DisposeAsync();
        if (_postgres is not null) await _postgres.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (_ownsDataDirectory)
        {
            try { Directory.Delete(DataDirectory, recursive: true); } catch (IOException) { }
        }
    }
}
