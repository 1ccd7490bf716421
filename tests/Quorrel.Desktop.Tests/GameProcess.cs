using System.Diagnostics;
using System.Text;

namespace Quorrel.Desktop.Tests;

/// <summary>
/// The game's executable run as its own process with its own data directory: its standard output is read
/// line by line as it comes, so a test can wait for a line before it goes on.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = [];
    private readonly StringBuilder _errors = new();
    private readonly TaskCompletionSource _outputClosed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _errorsClosed = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public GameProcess(string home, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quorrel.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["QUORREL_HOME"] = home;
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) start.Environment[key] = value;
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) _outputClosed.TrySetResult();
            else lock (_lines) _lines.Add(e.Data);
        };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) _errorsClosed.TrySetResult();
            else lock (_errors) _errors.AppendLine(e.Data);
        };
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>The game's process id (its window carries it).</summary>
    public int Id => _process.Id;

    public IReadOnlyList<string> Lines
    {
        get { lock (_lines) return [.. _lines]; }
    }

    public string Output => string.Join('\n', Lines);

    public string Errors
    {
        get { lock (_errors) return _errors.ToString(); }
    }

    /// <summary>Waits until a line of standard output contains <paramref name="text"/>, or fails if the game exits first.</summary>
    public async Task<string> WaitForLineAsync(string text, TimeSpan timeout)
    {
        using var limit = new CancellationTokenSource(timeout);
        while (true)
        {
            if (Lines.FirstOrDefault(l => l.Contains(text, StringComparison.Ordinal)) is { } line) return line;
            if (_process.HasExited && _outputClosed.Task.IsCompleted)
                throw new InvalidOperationException($"the game exited ({_process.ExitCode}) before printing '{text}': {Errors}");
            if (limit.IsCancellationRequested) throw new TimeoutException($"the game printed no '{text}' within {timeout.TotalSeconds} s: {Errors}");
            await Task.Delay(50, CancellationToken.None);
        }
    }

    /// <summary>Waits for the process to end and for its output to be read to the end; returns the exit code.</summary>
    public async Task<int> ExitAsync(TimeSpan timeout)
    {
        using var limit = new CancellationTokenSource(timeout);
        try
        {
            await _process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            throw new TimeoutException($"the game did not exit within {timeout.TotalSeconds} s; it printed:\n{Output}\n{Errors}");
        }
        await Task.WhenAll(_outputClosed.Task, _errorsClosed.Task);
        return _process.ExitCode;
    }

    /// <summary>Runs the game to its end: its exit code and everything it printed.</summary>
    public static async Task<(int ExitCode, string Output, string Errors)> RunAsync(string home, IEnumerable<string> args, TimeSpan timeout,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        using var game = new GameProcess(home, args, environment);
        var exitCode = await game.ExitAsync(timeout);
        return (exitCode, game.Output, game.Errors);
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It ended on its own meanwhile.
        }
        _process.Dispose();
    }
}
