using System.Collections.Concurrent;
using System.Diagnostics;
using Quorrel.Contracts.Backend;
using Quorrel.Server.Tests.Realtime;
using Quorrel.Services.Backend;

namespace Quorrel.Server.Tests.Infrastructure;

/// <summary>
/// The server program in a process of its own (optionally under a descriptor limit set with <c>prlimit</c>),
/// on a free loopback port with a temporary data directory (or the caller's), for what only a whole process shows:
/// running out of descriptors, signals, the process ending, a crash (SIGKILL: nothing of the server runs after it).
/// </summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;
    private readonly string _dataDirectory;
    private readonly bool _ownsDataDirectory;
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly List<BackendClient> _clients = [];

    private ServerProcess(Process process, string dataDirectory, bool ownsDataDirectory)
    {
        _process = process;
        _dataDirectory = dataDirectory;
        _ownsDataDirectory = ownsDataDirectory;
    }

    public Uri BaseAddress { get; private set; } = null!;
    public int Port => BaseAddress.Port;
    public IReadOnlyCollection<string> Lines => _lines;
    public bool HasExited => _process.HasExited;
    public int ExitCode => _process.ExitCode;
    public int Id => _process.Id;

    /// <summary>How many descriptors the server has open now (Linux).</summary>
    public int OpenDescriptors => Directory.GetFileSystemEntries($"/proc/{_process.Id}/fd").Length;

    /// <summary>Everything the process wrote, one line after the other.</summary>
    public string Log => string.Join('\n', _lines);

    /// <summary>Starts the server and waits for its listening line; <paramref name="descriptorLimit"/> runs it under <c>prlimit --nofile</c>.</summary>
    public static Task<ServerProcess> StartAsync(int? descriptorLimit = null, params string[] arguments) =>
        StartAsync(Path.Combine(Path.GetTempPath(), "quorrel-tests", "process-" + Guid.NewGuid().ToString("N")), ownsDataDirectory: true, descriptorLimit, arguments);

    /// <summary>Starts the server on the caller's <paramref name="dataDirectory"/> (kept when the process is gone), as a restart of the same server would.</summary>
    public static Task<ServerProcess> StartOnAsync(string dataDirectory, params string[] arguments) =>
        StartAsync(dataDirectory, ownsDataDirectory: false, null, arguments);

    private static async Task<ServerProcess> StartAsync(string dataDirectory, bool ownsDataDirectory, int? descriptorLimit, string[] arguments)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Quorrel.Server.dll");
        var start = new ProcessStartInfo(descriptorLimit is null ? "dotnet" : "prlimit")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (descriptorLimit is { } limit)
        {
            start.ArgumentList.Add($"--nofile={limit}");
            start.ArgumentList.Add("dotnet");
        }
        foreach (var argument in new[] { program, "--urls", "http://127.0.0.1:0", "--data-dir", dataDirectory }.Concat(arguments))
            start.ArgumentList.Add(argument);

        var server = new ServerProcess(Process.Start(start)!, dataDirectory, ownsDataDirectory);
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Read(string? line)
        {
            if (line is null) return;
            server._lines.Enqueue(line);
            const string marker = "Quorrel server listening on ";
            if (line.IndexOf(marker, StringComparison.Ordinal) is var at and >= 0)
                listening.TrySetResult(new Uri(line[(at + marker.Length)..].Split(' ', ',')[0]));
        }
        server._process.OutputDataReceived += (_, e) => Read(e.Data);
        server._process.ErrorDataReceived += (_, e) => Read(e.Data);
        server._process.BeginOutputReadLine();
        server._process.BeginErrorReadLine();
        _ = server._process.WaitForExitAsync().ContinueWith(_ => listening.TrySetException(new InvalidOperationException(
            "The server process ended before listening: " + string.Join(Environment.NewLine, server._lines))), TaskScheduler.Default);
        try
        {
            server.BaseAddress = await listening.Task.WaitAsync(TimeSpan.FromSeconds(60));
        }
        catch
        {
            await server.DisposeAsync();
            throw;
        }
        return server;
    }

    /// <summary>A fresh guest of this server and its realtime token.</summary>
    public async Task<OnlinePlayer> NewPlayerAsync()
    {
        var client = new BackendClient(new BackendClientSettings { BaseAddress = BaseAddress, TitleId = "QRL01" });
        _clients.Add(client);
        await client.LoginWithCustomIDAsync(new LoginWithCustomIDRequest { CustomId = Guid.NewGuid().ToString(), CreateAccount = true });
        var token = await client.GetPhotonAuthenticationTokenAsync(new GetPhotonAuthenticationTokenRequest { PhotonApplicationId = "app" });
        return new OnlinePlayer(client.PlayFabId!, token.PhotonCustomAuthenticationToken, client);
    }

    /// <summary>Sends a signal to the server (prlimit execs the program, so its process is the server's) through the <c>kill</c> command and answers how long it took to end, or null when it did not within <paramref name="wait"/>.</summary>
    public async Task<TimeSpan?> SignalAndWaitAsync(string signal, TimeSpan wait)
    {
        var clock = Stopwatch.StartNew();
        using (var kill = Process.Start("kill", ["-" + signal, _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) await kill.WaitForExitAsync();
        using var deadline = new CancellationTokenSource(wait);
        try
        {
            await _process.WaitForExitAsync(deadline.Token);
            return clock.Elapsed;
        }
        catch (OperationCanceledException)
        {
            return null;
        }
    }

    /// <summary>SIGTERM, as a service manager stopping the server sends it; waits for the process to end.</summary>
    public async Task TerminateAsync()
    {
        if (await SignalAndWaitAsync("TERM", TimeSpan.FromSeconds(30)) is null) throw new TimeoutException("The server did not end on SIGTERM:\n" + Log);
    }

    /// <summary>SIGKILL: the server ends at once, as in a crash.</summary>
    public async Task KillAsync()
    {
        if (await SignalAndWaitAsync("KILL", TimeSpan.FromSeconds(30)) is null) throw new TimeoutException("The server did not end on SIGKILL.");
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var client in _clients) client.Dispose();
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            await _process.WaitForExitAsync();
        }
        _process.Dispose();
        if (_ownsDataDirectory)
        {
            try { Directory.Delete(_dataDirectory, recursive: true); } catch (IOException) { }
        }
    }
}
