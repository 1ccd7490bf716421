namespace Quorrel.Engine.Platform;

/// <summary>
/// The game's switchable diagnostic log. It is off by default: while off, lines reach only the sinks
/// added with <c>evenWhenOff: true</c> (the headless host's capture), so tests can assert on diagnostic
/// texts without the player's standard error or log file ever seeing them.
/// Every message passes <see cref="LogRedactor"/> first; that guard is a safety net for mistakes,
/// callers must still never pass tokens, credentials or request bodies.
/// Safe to call from any thread.
/// </summary>
public sealed class DiagnosticLog
{
    private readonly TimeProvider _clock;
    private readonly Lock _gate = new();
    private readonly List<(ILogSink Sink, bool EvenWhenOff)> _sinks = [];

    public DiagnosticLog(TimeProvider? clock = null)
    {
        this._clock = clock ?? TimeProvider.System;
    }

    /// <summary>The on/off switch; off at start.</summary>
    public bool Enabled { get; set; }

    /// <summary>Adds a destination. Sinks with <paramref name="evenWhenOff"/> record while the switch is off too.</summary>
    public void AddSink(ILogSink sink, bool evenWhenOff = false)
    {
        lock (_gate) _sinks.Add((sink, evenWhenOff));
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate) _sinks.RemoveAll(entry => ReferenceEquals(entry.Sink, sink));
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warn(string message) => Write(LogLevel.Warn, message);

    public void Error(string message, Exception? exception = null) =>
        Write(LogLevel.Error, exception is null ? message : $"{message}: {exception}");

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            var enabled = Enabled;
            if (!enabled && !_sinks.Exists(entry => entry.EvenWhenOff)) return;
            var entry = new LogEntry(_clock.GetUtcNow(), level, LogRedactor.Scrub(message));
            foreach (var (sink, evenWhenOff) in _sinks)
            {
                if (!enabled && !evenWhenOff) continue;
                try
                {
                    sink.Write(entry);
                }
                catch (Exception exception) when (exception is IOException or ObjectDisposedException or UnauthorizedAccessException)
                {
                    // A broken log destination must never take the game down with it.
                }
            }
        }
    }
}
