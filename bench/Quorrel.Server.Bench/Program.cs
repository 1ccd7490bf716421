/*
 * Benchmarks the Quorrel server against a bare echo server, both hosted in this process and called
 * over loopback HTTP. It parses the options, creates a scratch data directory and, for Postgres, a
 * scratch database, then starts both servers. Each run goes through the chosen operations,
 * measuring the echo and then the operation with `LoadRun`, and prints the rate as a share of the
 * echo's. With more than one run a summary of the spread follows. The `finally` block stops the
 * servers before it removes the scratch storage they use.
 */
using System.Globalization;
using System.Net;
using Microsoft.Extensions.Logging;
using Npgsql;
using Quorrel.Server;
using Quorrel.Server.Bench;
using Quorrel.Server.Storage;

// Bad arguments end with exit code 2 and a message on standard error. A null result prints the
// usage and ends with 0.
BenchOptions? options;
try
{
    options = BenchOptions.Parse(args);
}
catch (Exception e) when (e is ArgumentException or FormatException)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
if (options is null)
{
    Console.WriteLine(BenchOptions.Usage);
    return 0;
}

var dataDirectory = Path.Combine(Path.GetTempPath(), "quorrel-bench", Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(dataDirectory);
string? scratchDatabase = null;
string? database = null;
if (options.Database == "postgres")
{
    // Ten hex digits keep runs from colliding. The name is lower case throughout because Postgres
    // folds unquoted identifiers to lower case, and the connection string below must match the
    // database created.
    scratchDatabase = "quorrel_bench_" + Guid.NewGuid().ToString("N")[..10];
    await ExecuteAsync(options.PostgresConnectionString!, $"CREATE DATABASE {scratchDatabase}");
    database = new NpgsqlConnectionStringBuilder(options.PostgresConnectionString) { Database = scratchDatabase }.ToString();
}

// Port 0 lets the system pick a free port, read back through `BaseAddress`. The rate limits are
// raised to the maximum so that the figures show the cost of the work and not throttling.
var server = await QuorrelServer.StartAsync(new ServerOptions
{
    Urls = ["http://127.0.0.1:0"],
    DataDirectory = dataDirectory,
    Database = database,
    DatabaseProvider = options.Database == "postgres" ? DatabaseProvider.Postgres : DatabaseProvider.Sqlite,
    CataloguePath = BenchPlayers.WriteCatalogue(dataDirectory),
    RateLimits = new RateLimits
    {
        LoginsPerMinute = int.MaxValue,
        RegistrationsPerHour = int.MaxValue,
        RecoveryMailsPerHour = int.MaxValue,
        FailedLoginsPerAddress = int.MaxValue,
        FailedLoginsPerAccountAndAddress = int.MaxValue,
        FailedLoginsPerAccount = int.MaxValue,
        RecoveryMailsPerAddressPerHour = int.MaxValue,
        CallsPerPlayerPerMinute = int.MaxValue,
    },
    // Every client connects from this computer: the cap of connections per address is for strangers.
    Connections = new Quorrel.Server.Connections.ConnectionLimits { MaxUnauthenticatedPerAddress = 100_000, MaxUnauthenticated = 100_000 },
    MinimumLogLevel = LogLevel.Warning,
});
var echo = await EchoReference.StartAsync();

try
{
    // The pool holds up to one connection per client, so clients don't queue for one, and
    // connections are not recycled by age in the middle of a measurement.
    HttpClient Client(Uri address) => new(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = options.Clients,
        PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
        AutomaticDecompression = DecompressionMethods.None,
    })
    {
        BaseAddress = address,
    };
    // Both clients are declared inside the `try`, so they are disposed before the `finally` block
    // stops the servers.
    using var http = Client(server.BaseAddress);
    using var echoHttp = Client(echo.BaseAddress);

    Console.WriteLine($"Quorrel backend on {options.Database}, {options.Clients} clients, {Environment.ProcessorCount} cores, " +
                      $"{options.Duration.TotalSeconds:0} s per operation, {options.Runs} run(s); load average {LoadAverage()}");

    var players = await BenchPlayers.CreateAsync(server, http, options.Clients);
    var catalogue = new BenchOperations(players);
    var operations = options.Operations.Select(catalogue.Find).ToList();
    var results = new List<(BenchOperation Operation, LoadRun.Result Result, double Ratio)>();

    for (var run = 1; run <= options.Runs; run++)
    {
        Console.WriteLine($"run {run} (load average {LoadAverage()})");
        foreach (var operation in operations)
        {
            // Matches are prepared afresh before each measurement, outside the measured time. The
            // count is a whole-number division for "writes": 400 calls per client give 100, other
            // operations get the full 400.
            if (operation.UsesOpenMatches || operation.UsesWonMatches)
                await players.PrepareMatchesAsync(options.CallsPerClientPerRun / (operation.Name == "writes" ? 4 : 1),
                    operation.UsesOpenMatches, operation.UsesWonMatches);
            // The reference runs right before each figure, so that both see the machine as it is then.
            var reference = await LoadRun.RunAsync(catalogue.Echo.Label, echoHttp, options.Clients, options.Warmup / 2, options.Duration / 2,
                catalogue.Echo.Request, catalogue.Echo.Succeeded);
            var result = await LoadRun.RunAsync(operation.Label, http, options.Clients, options.Warmup, options.Duration,
                operation.Request, operation.Succeeded);
            // 5,000 requests a second against an echo of 50,000 gives 0.1, printed as 10%.
            var ratio = result.PerSecond / reference.PerSecond;
            results.Add((operation, result, ratio));
            Console.WriteLine(Line(result, reference, ratio));
        }
    }

    if (options.Runs > 1)
    {
        Console.WriteLine();
        Console.WriteLine($"min / median / max of {options.Runs} runs");
        // Rates, ratios and medians are sorted separately, so the figures in one column may come
        // from different runs.
        foreach (var group in results.GroupBy(r => r.Operation.Name))
        {
            var rates = group.Select(r => r.Result.PerSecond).Order().ToArray();
            var ratios = group.Select(r => r.Ratio).Order().ToArray();
            var medians = group.Select(r => r.Result.P50Ms).Order().ToArray();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{group.First().Result.Name,-20} {rates[0],8:N0} / {Median(rates),8:N0} / {rates[^1],8:N0} req/s   " +
                $"{ratios[0],7:P2} / {Median(ratios),7:P2} / {ratios[^1],7:P2} of the echo   p50 {Median(medians),6:N2} ms"));
        }
    }
}
finally
{
    await echo.DisposeAsync();
    await server.DisposeAsync();
    if (scratchDatabase is not null)
    {
        // Idle pooled connections would keep the scratch database in use. The drop goes through
        // the original connection string, because Postgres can't drop the database a session is
        // connected to.
        NpgsqlConnection.ClearAllPools();
        await ExecuteAsync(options.PostgresConnectionString!, $"DROP DATABASE IF EXISTS {scratchDatabase} WITH (FORCE)");
    }
    // Pooled SQLite connections keep their files open, which can block the delete on some systems.
    // A directory that still can't be deleted is left behind without failing the run.
    Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    try { Directory.Delete(dataDirectory, recursive: true); } catch (IOException) { }
}
return 0;

static string Line(LoadRun.Result result, LoadRun.Result reference, double ratio)
{
    var notes = (result.Failures > 0 ? $"   {result.Failures:N0} failed" : "")
                + (result.ClientsOutOfWork > 0 ? $"   {result.ClientsOutOfWork} clients ran out of work" : "");
    return string.Create(CultureInfo.InvariantCulture,
        $"{result.Name,-20} {result.PerSecond,9:N0} req/s {ratio,8:P2} of the echo ({reference.PerSecond,7:N0}/s)   " +
        $"p50 {result.P50Ms,6:N2} ms   p99 {result.P99Ms,6:N2} ms   " +
        $"{result.CpuMicrosecondsPerRequest,5:N0} µs CPU/req{notes}");
}

// Expects a sorted array that is not empty. An even count averages the middle two: 2, 4, 6, 9
// gives 5.
static double Median(double[] sorted) => sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;

// The first three fields of the file are the load over 1, 5 and 15 minutes. Systems without it
// report "unknown".
static string LoadAverage() =>
    File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

// Opens a connection for one statement and starts no transaction, as Postgres refuses CREATE
// DATABASE and DROP DATABASE inside one.
static async Task ExecuteAsync(string connectionString, string sql)
{
    await using var connection = new NpgsqlConnection(connectionString);
    await connection.OpenAsync();
    await using var command = new NpgsqlCommand(sql, connection);
    await command.ExecuteNonQueryAsync();
}
