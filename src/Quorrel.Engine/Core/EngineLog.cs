namespace Quorrel.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>Where log lines go: the diagnostic log of the platform, a test capture, or both.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message, Exception? exception);
}

/// <summary>
/// The engine's log. Scripts write diagnostics here; the host decides where they go. Callers never pass
/// tokens, credentials or request bodies.
/// </summary>
public sealed class EngineLog
{
    private readonly List<ILogSink> _sinks = new();

    public void AddSink(ILogSink sink) => _sinks.Add(sink);
    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Info(string message) => Write(LogLevel.Info, message, null);
    public void Warn(string message) => Write(LogLevel.Warning, message, null);
    public void Error(string message, Exception? exception = null) => Write(LogLevel.Error, message, exception);

    private void Write(LogLevel level, string message, Exception? exception)
    {
        foreach (var sink in _sinks)
        {
            try { sink.Write(level, message, exception); }
            catch
            {
                // A failing sink must not take the game down; the other sinks still get the line.
            }
        }
    }
}

/// <summary>Keeps every line in memory, for tests and for the headless host's dumps.</summary>
public sealed class CapturedLog : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => _lines;
    public IEnumerable<string> Messages => _lines.Select(l => l.Message);
    public bool Contains(string message) => _lines.Any(l => l.Message == message);
    public void Clear() => _lines.Clear();

    public void Write(LogLevel level, string message, Exception? exception) =>
        _lines.Add((level, exception is null ? message : $"{message}: {exception.GetType().Name}: {exception.Message}"));
}
