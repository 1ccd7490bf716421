using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.Logging;
using Quorrel.Server;
using Quorrel.Server.Realtime;

namespace Quorrel.Realtime.Bench;

/// <summary>Figures the server process reports about itself.</summary>
public readonly record struct ServerStats(TimeSpan Cpu, long ResidentBytes, long HeapBytes, int Connections);

/// <summary>
/// A relay under load runs in a child process (this program with --serve or --serve-bare), so that its CPU time and
/// memory are its own. It answers "stats" on standard input with its figures after a full garbage collection.
/// </summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process _process;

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

    public ServerStats Stats()
    {
        _process.StandardInput.WriteLine("stats");
        while (_process.StandardOutput.ReadLine() is { } line)
        {
            var parts = line.Split(' ');
            if (parts is ["stats", var cpu, var resident, var heap, var connections])
                return new ServerStats(TimeSpan.FromMilliseconds(double.Parse(cpu, CultureInfo.InvariantCulture)),
                    long.Parse(resident, CultureInfo.InvariantCulture), long.Parse(heap, CultureInfo.InvariantCulture), int.Parse(connections, CultureInfo.InvariantCulture));
            Console.Error.WriteLine(line);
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

    /// <summary>The child's side with the game's server: a free loopback port, its address printed, figures on request, a stop on "quit".</summary>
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
            Report(server.BaseAddress, () => live.Count);
        }
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        return 0;
    }

    /// <summary>The child's side with the bare relay.</summary>
    public static async Task<int> ServeBareAsync()
    {
        await using var app = BareRelay.Build();
        await app.StartAsync();
        Report(new Uri(app.Urls.First().TrimEnd('/') + "/"), () => 0);
        await app.StopAsync();
        return 0;
    }

    private static void Report(Uri address, Func<int> connections)
    {
        Console.WriteLine($"ready {address}");
        while (Console.ReadLine() is { } command && command != "quit")
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            using var self = Process.GetCurrentProcess();
            Console.WriteLine(string.Join(' ', "stats",
                self.TotalProcessorTime.TotalMilliseconds.ToString(CultureInfo.InvariantCulture),
                self.WorkingSet64, GC.GetTotalMemory(false), connections()));
        }
    }
}
