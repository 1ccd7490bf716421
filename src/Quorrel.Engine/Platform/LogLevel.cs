namespace Quorrel.Engine.Platform;

/// <summary>Severity of a diagnostic line.</summary>
public enum LogLevel
{
    Info,
    Warn,
    Error,
}
