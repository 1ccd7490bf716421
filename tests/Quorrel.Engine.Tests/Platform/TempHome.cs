/*
 * Gives each test its own paths under a random directory name, so tests running side by side share
 * no files. The clock is made before the log because the log takes it, and Captured then receives
 * what is logged, even when logging is off.
 */
using Microsoft.Extensions.Time.Testing;
using Quorrel.Engine.Platform;

namespace Quorrel.Engine.Tests.Platform;

/// <summary>A throw-away application home in the temp directory, with a capturing log and a virtual clock.</summary>
public sealed class TempHome : IDisposable
{
    public TempHome()
    {
        Root = Path.Combine(Path.GetTempPath(), "quorrel-tests", Guid.NewGuid().ToString("N"));
        Paths = AppPaths.UnderRoot(Root);
        Clock = new FakeTimeProvider(new DateTimeOffset(2026, 3, 14, 15, 9, 26, TimeSpan.Zero));
        Log = new DiagnosticLog(Clock);
        Log.AddSink(Captured, evenWhenOff: true);
    }

    public string Root { get; }

    public AppPaths Paths { get; }

    public FakeTimeProvider Clock { get; }

    public DiagnosticLog Log { get; }

    public MemoryLogSink Captured { get; } = new();

    public string ConfigFile(string name) => Paths.ConfigFile(name);

    public string DataFile(string name) => Paths.DataFile(name);

    public void Dispose()
    {
        // Root may be missing, for example on a second Dispose, and that counts as done; other
        // failures still reach the test.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
