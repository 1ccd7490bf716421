using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Quorrel.Server;
using Quorrel.Server.Realtime;
using Quorrel.Server.Storage;

namespace Quorrel.Realtime.Bench;

/// <summary>Figures the server process reports about itself.</summary>
public readonly record struct ServerStats(TimeSpan Cpu, long ResidentBytes, long HeapBytes, int Connections);

/// <summary>
/// A relay under load runs in a child process (this program with --serve or --serve-bare), so that its CPU time and
/// memory are its own. It answers "stats" on standard input with its figures after a full garbage collection, and (the
/// game's server) "login ID" with the id of a new login of a new player ID.
/// </summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly Lock _pipe = new();

    private ServerProcess(Process process, Uri baseAddress)
    {
        _process = process;
        BaseAddress = baseAddress;
    }

    public Uri BaseAddress { get; }

    public static ServerProcess Start(string mode, string tokenKey)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // Run through "dotnet bench.dll" as well as through the apphost.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") start.ArgumentList.Add(typeof(ServerProcess).Assembly.Location);
        start.ArgumentList.Add(mode);
        start.Environment["QUORREL_REALTIME_TOKEN_KEY"] = tokenKey;
        var process = Process.Start(start)!;
        // The child binds a port of its own and names its address: "ready http://127.0.0.1:PORT/". Whatever it prints
        // before (a warning of the runtime or the host) is passed on.
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (line.Split(' ') is ["ready", var address] && Uri.TryCreate(address, UriKind.Absolute, out var baseAddress))
                return new ServerProcess(process, baseAddress);
            Console.Error.WriteLine($"[{mode}] {line}");
        }
        throw new InvalidOperationException($"The {mode} process ended before it was ready.");
    }

    /// <summary>Makes the player <paramref name="playerId"/> with a login in the server's database; answers the login's id.</summary>
    public string LoginFor(string playerId) => Ask("login " + playerId, "login")[0];

    public ServerStats Stats()
    {
        var parts = Ask("stats", "stats");
        return new ServerStats(TimeSpan.FromMilliseconds(double.Parse(parts[0], CultureInfo.InvariantCulture)),
            long.Parse(parts[1], CultureInfo.InvariantCulture), long.Parse(parts[2], CultureInfo.InvariantCulture), int.Parse(parts[3], CultureInfo.InvariantCulture));
    }

    /// <summary>Sends a command and answers the words of its reply (the line that starts with <paramref name="reply"/>); other lines are passed on.</summary>
    private string[] Ask(string command, string reply)
    {
        lock (_pipe)
        {
            _process.StandardInput.WriteLine(command);
            while (_process.StandardOutput.ReadLine() is { } line)
            {
                var parts = line.Split(' ');
                if (parts.Length > 1 && parts[0] == reply) return parts[1..];
                Console.Error.WriteLine(line);
            }
        }
        throw new InvalidOperationException("The server process ended.");
    }

    public void Dispose()
    {
        try
        {
            _process.StandardInput.WriteLine("quit");
            if (!_process.WaitForExit(10_000)) _process.Kill();
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }

    /// <summary>The child's side with the game's server: a free loopback port, its address printed, figures and logins on request, a stop on "quit".</summary>
    public static async Task<int> ServeAsync()
    {
        var data = Path.Combine(Path.GetTempPath(), "quorrel-realtime-bench", Guid.NewGuid().ToString("N"));
        var options = new ServerOptions
        {
            Urls = ["http://127.0.0.1:0"],
            DataDirectory = data,
            RealtimeTokenKey = Environment.GetEnvironmentVariable("QUORREL_REALTIME_TOKEN_KEY"),
            MinimumLogLevel = LogLevel.Warning,
        };
        // The bench's players all connect from this computer, many at once.
        options.Connections.MaxUnauthenticatedPerAddress = 100_000;
        options.Connections.MaxUnauthenticated = 100_000;
        await using (var server = await QuorrelServer.StartAsync(options))
        {
            var live = (LiveConnections)server.Services.GetService(typeof(LiveConnections))!;
            await ReportAsync(server.BaseAddress, () => live.Count, async playerId => await CreateLoginAsync(server.Services, playerId));
        }
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        return 0;
    }

    /// <summary>The child's side with the bare relay.</summary>
    public static async Task<int> ServeBareAsync()
    {
        await using var app = BareRelay.Build();
        await app.StartAsync();
        await ReportAsync(new Uri(app.Urls.First().TrimEnd('/') + "/"), () => 0, _ => Task.FromResult("none"));
        await app.StopAsync();
        return 0;
    }

    private static async Task ReportAsync(Uri address, Func<int> connections, Func<string, Task<string>> login)
    {
        Console.WriteLine($"ready {address}");
        while (Console.ReadLine() is { } command && command != "quit")
        {
            if (command.StartsWith("login ", StringComparison.Ordinal))
            {
                Console.WriteLine("login " + await login(command["login ".Length..]));
                continue;
            }
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            using var self = Process.GetCurrentProcess();
            Console.WriteLine(string.Join(' ', "stats",
                self.TotalProcessorTime.TotalMilliseconds.ToString(CultureInfo.InvariantCulture),
                self.WorkingSet64, GC.GetTotalMemory(false), connections()));
        }
    }

    /// <summary>
    /// A player of that id and one login of it, as a login through the backend would leave them, with coins enough for
    /// the stakes of the referee's table rooms.
    /// </summary>
    private static async Task<string> CreateLoginAsync(IServiceProvider services, string playerId)
    {
        await using var scope = services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<QuorrelDbContext>();
        var session = Guid.NewGuid().ToString("N");
        var now = DateTime.UtcNow;
        await db.InWriteTransactionAsync(scope.ServiceProvider.GetRequiredService<WriteGate>(), async () =>
        {
            db.Players.Add(new PlayerAccount { Id = playerId, EntityId = "e" + playerId, CreatedAt = now, LastLoginAt = now, Wallet = new Wallet { PlayerId = playerId, Balance = 1_000_000, UpdatedAt = now } });
            db.AuthTokens.Add(new AuthToken { Hash = Guid.NewGuid().ToString("N"), Kind = AuthTokenKind.SessionTicket, PlayerId = playerId, SessionId = session, ExpiresAt = now.AddDays(1) });
            await db.SaveChangesAsync();
            return 0;
        }, CancellationToken.None);
        return session;
    }
}
