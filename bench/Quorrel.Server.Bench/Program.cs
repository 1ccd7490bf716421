using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Npgsql;
using Quorrel.Contracts.Backend;
using Quorrel.Server;
using Quorrel.Server.Bench;
using Quorrel.Server.Storage;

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
string? scratchDatabase = null;
string? database = null;
if (options.Database == "postgres")
{
    scratchDatabase = "quorrel_bench_" + Guid.NewGuid().ToString("N")[..10];
    await ExecuteAsync(options.PostgresConnectionString!, $"CREATE DATABASE {scratchDatabase}");
    database = new NpgsqlConnectionStringBuilder(options.PostgresConnectionString) { Database = scratchDatabase, MaxPoolSize = 200 }.ToString();
}

var server = await QuorrelServer.StartAsync(new ServerOptions
{
    Urls = ["http://127.0.0.1:0"],
    DataDirectory = dataDirectory,
    Database = database,
    DatabaseProvider = options.Database == "postgres" ? DatabaseProvider.Postgres : DatabaseProvider.Sqlite,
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
    MinimumLogLevel = LogLevel.Warning,
});

try
{
    using var http = new HttpClient(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = options.Clients,
        PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
        AutomaticDecompression = DecompressionMethods.None,
    })
    {
        BaseAddress = server.BaseAddress,
    };

    Console.WriteLine($"Quorrel backend on {options.Database}, {options.Clients} clients, {Environment.ProcessorCount} cores, " +
                      $"{options.Duration.TotalSeconds:0} s per operation");

    // One player per client, with the records a player of the game holds.
    var customIds = Enumerable.Range(0, options.Clients).Select(i => $"bench-{i}").ToArray();
    var tickets = new string[options.Clients];
    for (var i = 0; i < options.Clients; i++)
    {
        using var login = await http.SendAsync(LoadRun.Post(Operations.LoginWithCustomID, Json(new { CustomId = customIds[i], CreateAccount = true })));
        using var answer = JsonDocument.Parse(await login.Content.ReadAsStringAsync());
        tickets[i] = answer.RootElement.GetProperty("data").GetProperty("SessionTicket").GetString()!;
        using var write = await http.SendAsync(LoadRun.Post(Operations.UpdateUserData, Json(new
        {
            Data = new Dictionary<string, string> { ["PlayerName"] = $"Guest{i:000000}", ["LoggedType"] = "Guest", ["PlayerAvatarUrl"] = "https://example.com/a.png" },
            Permission = "Public",
        }), tickets[i]));
        write.EnsureSuccessStatusCode();
    }

    var getBody = Json(new { });
    var updateBodies = Enumerable.Range(0, 16).Select(n => Json(new { Data = new Dictionary<string, string> { ["PlayerName"] = $"Name{n}" }, Permission = "Public" })).ToArray();
    var loginBodies = customIds.Select(id => Json(new { CustomId = id, CreateAccount = true })).ToArray();
    var runId = Guid.NewGuid().ToString("N")[..8];

    foreach (var operation in options.Operations)
    {
        var result = operation switch
        {
            "health" => await LoadRun.RunAsync("Health (HTTP only)", http, options.Clients, options.Warmup, options.Duration,
                (_, _) => new HttpRequestMessage(HttpMethod.Get, "health")),
            "get" => await LoadRun.RunAsync("GetUserData", http, options.Clients, options.Warmup, options.Duration,
                (client, _) => LoadRun.Post(Operations.GetUserData, getBody, tickets[client])),
            "update" => await LoadRun.RunAsync("UpdateUserData", http, options.Clients, options.Warmup, options.Duration,
                (client, iteration) => LoadRun.Post(Operations.UpdateUserData, updateBodies[iteration % updateBodies.Length], tickets[client])),
            "login" => await LoadRun.RunAsync("Login (existing)", http, options.Clients, options.Warmup, options.Duration,
                (client, _) => LoadRun.Post(Operations.LoginWithCustomID, loginBodies[client])),
            "create" => await LoadRun.RunAsync("Login (new)", http, options.Clients, options.Warmup, options.Duration,
                (client, iteration) => LoadRun.Post(Operations.LoginWithCustomID, Json(new { CustomId = $"new-{runId}-{client}-{iteration}", CreateAccount = true }))),
            _ => throw new ArgumentException($"Unknown operation {operation}."),
        };
        Console.WriteLine(result);
    }
}
finally
{
    await server.DisposeAsync();
    if (scratchDatabase is not null)
    {
        NpgsqlConnection.ClearAllPools();
        await ExecuteAsync(options.PostgresConnectionString!, $"DROP DATABASE IF EXISTS {scratchDatabase} WITH (FORCE)");
    }
    Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    try { Directory.Delete(dataDirectory, recursive: true); } catch (IOException) { }
}
return 0;

static byte[] Json(object value) => Encoding.UTF8.GetBytes(JsonSerializer.Serialize(value));

static async Task ExecuteAsync(string connectionString, string sql)
{
    await using var connection = new NpgsqlConnection(connectionString);
    await connection.OpenAsync();
    await using var command = new NpgsqlCommand(sql, connection);
    await command.ExecuteNonQueryAsync();
}
