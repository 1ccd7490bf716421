using Quorrel.Engine.Platform;

namespace Quorrel.Desktop;

/// <summary>While the diagnostic log is off, errors still reach standard error so a failure is never silent.</summary>
public sealed class ErrorsToStandardError : ILogSink
{
    public void Write(LogEntry entry)
    {
        if (entry.Level == LogLevel.Error) Console.Error.WriteLine(entry.ToString());
    }
}
