using System.Diagnostics;
using System.Globalization;

namespace Quorrel.Watcher.Bench;

/// <summary>One line of a game's diagnostic log: its wall-clock time (UTC) and its message.</summary>
public readonly record struct LogLine(DateTime Time, string Message);

/// <summary>
/// One game in its own window on the given X display, as its own process with its own data directory, playing a script with the
/// diagnostic log on. Its standard output (the script's dumps) and its log lines (standard error, each with the
/// log's UTC time) are kept as they come.
/// </summary>
public sealed class GameWindow : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _output = [];
    private readonly List<LogLine> _log = [];

    public GameWindow(string game, string home, string display, IEnumerable<string> args)
    {
        Directory.CreateDirectory(home);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(game);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--log");
        start.Environment["QUORREL_HOME"] = home;
        start.Environment["DISPLAY"] = display;
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null) lock (_output) _output.Add(e.Data);
        };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line && Parse(line) is { } entry) lock (_log) _log.Add(entry);
        };
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    public IReadOnlyList<LogLine> Log
    {
        get { lock (_log) return [.. _log]; }
    }

    /// <summary>Waits until a line of standard output contains <paramref name="text"/>.</summary>
    public async Task WaitForOutputAsync(string text, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            lock (_output) if (_output.Exists(l => l.Contains(text, StringComparison.Ordinal))) return;
            if (_process.HasExited) throw new InvalidOperationException($"the game exited ({_process.ExitCode}) before printing '{text}':\n{Tail()}");
            if (clock.Elapsed > timeout) throw new TimeoutException($"the game printed no '{text}' within {timeout.TotalSeconds} s:\n{Tail()}");
            await Task.Delay(50);
        }
    }

    /// <summary>The first log line at or after <paramref name="from"/> that contains <paramref name="text"/>.</summary>
    public LogLine? First(string text, DateTime from) =>
        Log.Where(l => l.Time >= from && l.Message.Contains(text, StringComparison.Ordinal)).Cast<LogLine?>().FirstOrDefault();

    private string Tail() => string.Join('\n', Log.TakeLast(20).Select(l => l.Message));

    private static LogLine? Parse(string line)
    {
        var space = line.IndexOf(' ', StringComparison.Ordinal);
        if (space < 0 || !DateTime.TryParse(line[..space], CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var time)) return null;
        // "TIME LEVEL  message": the level is five characters wide.
        var message = line.Length > space + 7 ? line[(space + 7)..] : "";
        return new LogLine(time, message);
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
            // It had already gone.
        }
        _process.Dispose();
    }
}
