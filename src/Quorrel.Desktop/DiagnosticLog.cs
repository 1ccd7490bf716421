using Quorrel.Engine;

namespace Quorrel.Desktop;

/// <summary>
/// The diagnostic log when it is switched on: every line to standard error and appended to quorrel.log in
/// the data directory. Callers never pass secrets; this only writes what it is given.
/// </summary>
public sealed class DiagnosticLog : ILogSink, IDisposable
{
    public const string FileName = "quorrel.log";

    private readonly object _gate = new();
    private readonly TextWriter _console;
    private readonly StreamWriter? _file;

    private DiagnosticLog(TextWriter console, StreamWriter? file, string? path)
    {
        _console = console;
        _file = file;
        FilePath = path;
    }

    /// <summary>The log file, or null when it could not be opened (then only standard error gets the lines).</summary>
    public string? FilePath { get; }

    public static DiagnosticLog Open(string dataDirectory, TextWriter? console = null)
    {
        console ??= Console.Error;
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            Directory.CreateDirectory(dataDirectory);
            var file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            return new DiagnosticLog(console, file, path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            console.WriteLine($"Quorrel: cannot write the log file {path}: {ex.Message}");
            return new DiagnosticLog(console, null, null);
        }
    }

    public void Write(LogLevel level, string message, Exception? exception)
    {
        var line = Format(DateTime.Now, level, message, exception);
        lock (_gate)
        {
            _console.WriteLine(line);
            _file?.WriteLine(line);
        }
    }

    public static string Format(DateTime at, LogLevel level, string message, Exception? exception)
    {
        var tag = level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " };
        var text = exception is null ? message : $"{message}: {exception}";
        return $"{at:yyyy-MM-dd HH:mm:ss.fff} {tag} {text}";
    }

    public void Dispose()
    {
        lock (_gate) _file?.Dispose();
    }
}

/// <summary>With the diagnostic log off, errors still reach standard error.</summary>
public sealed class ErrorsToStandardError : ILogSink
{
    public void Write(LogLevel level, string message, Exception? exception)
    {
        if (level == LogLevel.Error) Console.Error.WriteLine(DiagnosticLog.Format(DateTime.Now, level, message, exception));
    }
}
