using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Quorrel.Server.Tests.Infrastructure;

/// <summary>
/// The server program run as a child process on a data directory, for what only a process can show: a stop by
/// SIGTERM, and a crash by SIGKILL (nothing of the server runs after it). Its console log is kept.
/// </summary>
public sealed partial class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;
    private readonly List<string> _log = [];

    private ServerProcess(Process process) => _process = process;

    public Uri BaseAddress { get; private set; } = null!;

    public string Log
    {
        get { lock (_log) return string.Join('\n', _log); }
    }

    /// <summary>Starts the server on <paramref name="dataDirectory"/> (SQLite) and waits until it listens.</summary>
    public static async Task<ServerProcess> StartAsync(string dataDirectory, params string[] arguments)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Quorrel.Server.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in (string[])[program, "--urls", "http://127.0.0.1:0", "--data-dir", dataDirectory, "--log-level", "Debug", .. arguments])
            start.ArgumentList.Add(argument);
        var server = new ServerProcess(Process.Start(start)!);
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Line(string? line)
        {
            if (line is null) return;
            lock (server._log) server._log.Add(line);
            if (Listening().Match(line) is { Success: true } found) listening.TrySetResult(new Uri(found.Groups[1].Value));
        }
        server._process.OutputDataReceived += (_, e) => Line(e.Data);
        server._process.ErrorDataReceived += (_, e) => Line(e.Data);
        server._process.BeginOutputReadLine();
        server._process.BeginErrorReadLine();
        var exited = server._process.WaitForExitAsync();
        if (await Task.WhenAny(listening.Task, exited, Task.Delay(TimeSpan.FromSeconds(60))) != listening.Task)
        {
            server._process.Kill();
            throw new InvalidOperationException("The server process did not start:\n" + server.Log);
        }
        server.BaseAddress = await listening.Task;
        return server;
    }

    /// <summary>Sends SIGTERM, as a service manager stopping the server does, and waits for the process to end.</summary>
    public Task TerminateAsync() => SignalAsync(15);

    /// <summary>Sends SIGKILL: the server ends at once, as in a crash.</summary>
    public Task KillAsync() => SignalAsync(9);

    public int ExitCode => _process.ExitCode;

    private async Task SignalAsync(int signal)
    {
        if (kill(_process.Id, signal) != 0) throw new InvalidOperationException($"Signal {signal} could not be sent.");
        await _process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            await _process.WaitForExitAsync();
        }
        _process.Dispose();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [GeneratedRegex(@"listening on (http://[^,\s]+)")]
    private static partial Regex Listening();
}
