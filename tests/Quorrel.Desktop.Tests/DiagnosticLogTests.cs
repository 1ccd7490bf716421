/*
 * Runs the diagnostic log against a real temporary folder and a string writer in place of the
 * console. One test covers normal writing across two openings, the other a folder that cannot be
 * created; cleanup follows each.
 */
using Quorrel.Engine;

namespace Quorrel.Desktop.Tests;

public sealed class DiagnosticLogTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test, so each gets its own path. Nothing is created here:
    /// the log has to make the folder itself.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorrel-log-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Lines_go_to_the_console_and_are_appended_to_the_log_file_in_a_new_data_directory()
    {
        var console = new StringWriter();
        using (var log = DiagnosticLog.Open(_folder, console))
        {
            log.Write(LogLevel.Info, "window opened", null);
            log.Write(LogLevel.Error, "scene failed", new InvalidOperationException("boom"));
        }
        // Opening the same folder again must append, not truncate, or the count of 3 below would
        // fail.
        using (var again = DiagnosticLog.Open(_folder, console)) again.Write(LogLevel.Warning, "second run", null);

        var lines = File.ReadAllLines(Path.Combine(_folder, DiagnosticLog.FileName));
        Assert.Equal(3, lines.Length);
        Assert.EndsWith("INFO  window opened", lines[0]);
        // The exception was never thrown, so it has no stack trace and its text stays on one line.
        Assert.Contains("ERROR scene failed: System.InvalidOperationException: boom", lines[1]);
        Assert.EndsWith("WARN  second run", lines[2]);
        Assert.Equal(lines, console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_leaves_the_console_log_working()
    {
        // A file where the folder should be.
        File.WriteAllText(_folder, "");
        var console = new StringWriter();

        using var log = DiagnosticLog.Open(_folder, console);
        log.Write(LogLevel.Info, "still here", null);

        Assert.Null(log.FilePath);
        Assert.Contains("cannot write the log file", console.ToString());
        Assert.Contains("INFO  still here", console.ToString());
    }

    public void Dispose()
    {
        // The path is a folder after one test and a plain file after the other.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
        else if (File.Exists(_folder)) File.Delete(_folder);
    }
}
