namespace Quorrel.Engine.Platform;

/// <summary>
/// Process-wide shortcut to the current <see cref="DiagnosticLog"/> for scene scripts.
/// The host replaces <see cref="Current"/> at start; services take their log by constructor instead.
/// </summary>
public static class Log
{
    public static DiagnosticLog Current { get; set; } = new();

    public static void Info(string message) => Current.Info(message);

    public static void Warn(string message) => Current.Warn(message);

    public static void Error(string message, Exception? exception = null) => Current.Error(message, exception);
}
