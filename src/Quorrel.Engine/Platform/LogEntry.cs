using System.Globalization;

namespace Quorrel.Engine.Platform;

/// <summary>One diagnostic line, already scrubbed of obvious secrets.</summary>
public sealed record LogEntry(DateTimeOffset Time, LogLevel Level, string Message)
{
    /// <summary>The line as the text sinks write it: UTC timestamp, level, message.</summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture,
            $"{Time.UtcDateTime:yyyy-MM-dd'T'HH:mm:ss.fff'Z'} {LevelName(Level)} {Message}");

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "INFO ",
        LogLevel.Warn => "WARN ",
        _ => "ERROR",
    };
}
