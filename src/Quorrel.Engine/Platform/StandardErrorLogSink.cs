namespace Quorrel.Engine.Platform;

/// <summary>Writes diagnostic lines to the process's standard error.</summary>
public sealed class StandardErrorLogSink : ILogSink
{
    public void Write(LogEntry entry) => Console.Error.WriteLine(entry.ToString());
}
