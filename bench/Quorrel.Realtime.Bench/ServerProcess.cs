using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.DependencyInjection;
using Quorrel.Server;
using Quorrel.Server.Realtime;
using Quorrel.Server.Storage;

namespace Quorrel.Realtime.Bench;

/// <summary>Figures the server process reports about itself.</summary>
public readonly record struct ServerStats(TimeSpan Cpu, long ResidentBytes, long HeapBytes, int Connections);

/// <summary>
/// The server under load runs in a child process (this program with --serve), so that its CPU
/// time and memory are its own. It answers "stats" on standard input with its figures after a
/// full garbage collection, and "login ID" with the id of a new login of a new player ID.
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

    public static ServerProcess Start(string tokenKey)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // Run through "dotnet bench.dll" as well as through the apphost.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") start.ArgumentList.Add(typeof(ServerProcess).Assembly.Location);
        start.ArgumentList.Add("--serve");
        start.Environment["QUORREL_REALTIME_TOKEN_KEY"] = tokenKey;
        var process = Process.Start(start)!;
        // The child binds a port of its own and names its address: "ready http://127.0.0.1:PORT/".
        var line = process.StandardOutput.ReadLine();
        if (line?.Split(' ') is not ["ready", var address] || !Uri.TryCreate(address, UriKind.Absolute, out var baseAddress))
            throw new InvalidOperationException("The server process did not start: " + line);
        return new ServerProcess(process, baseAddress);
    }

    /// <summary>Makes the player <paramref name="playerId"/> with a login in the server's database; answers the login's id.</summary>
    public string LoginFor(string playerId)
    {
        lock (_pipe)
        {
            _process.StandardInput.WriteLine("login " + playerId);
            return _process.StandardOutput.ReadLine()!;
        }
    }

    public ServerStats Stats()
    {
        string[] parts;
        lock (_pipe)
        {
            _process.StandardInput.WriteLine("stats");
            parts = _process.StandardOutput.ReadLine()!.Split(' ');
        }
        return new ServerStats(TimeSpan.FromMilliseconds(double.Parse(parts[0], CultureInfo.InvariantCulture)),
            long.Parse(parts[1], CultureInfo.InvariantCulture), long.Parse(parts[2], CultureInfo.InvariantCulture), int.Parse(parts[3], CultureInfo.InvariantCulture));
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

    /// <summary>
    /// The child's side: a server on a free loopback port that prints its address, reports on request and
    /// stops on "quit".
    /// </summary>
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
        await using (var server = await QuorrelServer.StartAsync(options))
        {
            var live = (LiveConnections)server.Services.GetService(typeof(LiveConnections))!;
            Console.WriteLine($"ready {server.BaseAddress}");
            while (Console.ReadLine() is { } command && command != "quit")
            {
                if (command.StartsWith("login ", StringComparison.Ordinal))
                {
                    Console.WriteLine(await CreateLoginAsync(server.Services, command["login ".Length..]));
                    continue;
                }
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                using var self = Process.GetCurrentProcess();
                Console.WriteLine(string.Join(' ',
                    self.TotalProcessorTime.TotalMilliseconds.ToString(CultureInfo.InvariantCulture),
                    self.WorkingSet64, GC.GetTotalMemory(false), live.Count));
            }
        }
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        return 0;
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
