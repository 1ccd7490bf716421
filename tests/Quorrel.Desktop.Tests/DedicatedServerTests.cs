/*
 * Runs the game headless as a separate process, first against a live server and then against an
 * address expected not to answer, and compares what the two runs print. Both runs share one short
 * script and one temporary folder, which is removed after the server stops.
 */
using Quorrel.Server;

namespace Quorrel.Desktop.Tests;

/// <summary>A game pointed at a dedicated server with --server says when that server's mobile-money sandbox serves this computer.</summary>
public sealed class DedicatedServerTests : IAsyncDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorrel-dedicated-" + Guid.NewGuid().ToString("N"));
    private RunningServer? _server;

    [Fact]
    public async Task The_game_tells_of_the_sandbox_of_a_dedicated_server_that_runs_one_and_nothing_for_a_server_that_does_not_answer()
    {
        // Port 0 lets the system pick a free port, so the game must be given BaseAddress, not this
        // URL.
        _server = await QuorrelServer.StartAsync(new ServerOptions
        {
            Urls = ["http://127.0.0.1:0"],
            DataDirectory = Path.Combine(_folder, "server"),
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        }, TestContext.Current.CancellationToken);
        Directory.CreateDirectory(_folder);
        var script = Path.Combine(_folder, "idle.json");
        await File.WriteAllTextAsync(script, """[{ "wait": { "frames": 2 } }]""", TestContext.Current.CancellationToken);
        // Must match the game's output word for word; the first run proves the wording, without
        // which the absence check below could pass on a stale text.
        const string line = "Mobile money goes to the sandbox on this computer: buying coins opens your phone's page in the browser, where you approve the prompt";

        var (exitCode, output, errors) = await GameProcess.RunAsync(Path.Combine(_folder, "game"),
            ["--headless", "--script", script, "--server", _server.BaseAddress.ToString()], TimeSpan.FromSeconds(60));
        Assert.True(exitCode == 0, $"exit {exitCode}: {errors}");
        Assert.Contains(line, output);

        var (silentExit, silent, _) = await GameProcess.RunAsync(Path.Combine(_folder, "other"),
            ["--headless", "--script", script, "--server", "http://127.0.0.1:9/"], TimeSpan.FromSeconds(60));
        Assert.Equal(0, silentExit);
        Assert.DoesNotContain(line, silent);
    }

    public async ValueTask DisposeAsync()
    {
        if (_server is not null) await _server.DisposeAsync();
        // Pooled SQLite connections keep database files open, which on Windows would make the
        // delete fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
