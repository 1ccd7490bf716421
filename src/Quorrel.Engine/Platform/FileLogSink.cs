using System.Text;

namespace Quorrel.Engine.Platform;

/// <summary>
/// Appends diagnostic lines to a file (by default "quorrel.log" in the data directory).
/// Every line is flushed so that a crash loses nothing that was logged before it.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string DefaultFileName = "quorrel.log";

    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        Path = path;
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
    }

    /// <summary>Opens "quorrel.log" in the application's data directory.</summary>
    public static FileLogSink InDataDirectory(AppPaths paths) => new(paths.DataFile(DefaultFileName));

    public string Path { get; }

    public void Write(LogEntry entry) => _writer.WriteLine(entry.ToString());

    public void Dispose() => _writer.Dispose();
}
