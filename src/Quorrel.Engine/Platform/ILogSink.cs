namespace Quorrel.Engine.Platform;

/// <summary>A destination for diagnostic lines. Calls are serialised by <see cref="DiagnosticLog"/>.</summary>
public interface ILogSink
{
    void Write(LogEntry entry);
}
