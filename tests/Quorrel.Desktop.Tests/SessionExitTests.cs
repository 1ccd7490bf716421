using System.Diagnostics;
using System.Text.Json;

namespace Quorrel.Desktop.Tests;

/// <summary>
/// A logged-in game ends as soon as it is asked to: its own server holds the realtime and chat connections
/// of the session, and their end must not hold the process.
/// </summary>
public sealed class SessionExitTests : IDisposable
{
    /// <summary>What a closing game may take after its last frame (the server's own stop is bounded by 5 s).</summary>
    private static readonly TimeSpan PromptExit = TimeSpan.FromSeconds(6);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorrel-exit-" + Guid.NewGuid().ToString("N"));

    private static readonly string[] ToMenu =
    [
        """{ "wait": { "for": "GuestButton" } }""",
        """{ "click": "GuestButton" }""",
        """{ "wait": { "scene": "Menu" } }""",
        """{ "wait": { "seconds": 1 } }""",
        """{ "dump": "menu" }""",
    ];

    [Fact]
    public async Task The_menus_quit_closes_the_window_and_the_process_at_once_keeping_the_login()
    {
        Assert.SkipWhen(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No DISPLAY: the window tests need an X display (run them under xvfb-run).");
        // Steps after the quit would keep a game that ignores it running for 20 s more.
        var script = await WriteScriptAsync("quit", [.. ToMenu, """{ "click": "QuitButton" }""", """{ "wait": { "seconds": 20 } }""", """{ "dump": "still running" }"""]);
        var home = Path.Combine(_folder, "quit");

        var (exitCode, sinceMenu, output) = await RunToMenuAndEndAsync(home, "--script", script);

        Assert.True(exitCode == 0, $"exit {exitCode}: {output}");
        Assert.DoesNotContain("still running", output);
        Assert.True(sinceMenu < PromptExit, $"the game took {sinceMenu.TotalSeconds:F1} s to end after the quit");
        // The preferences are kept as on a window close: the next start logs the same guest in.
        using var prefs = JsonDocument.Parse(await File.ReadAllTextAsync(Path.Combine(home, "config", "prefs.json"), TestContext.Current.CancellationToken));
        Assert.Contains("\"Guest\"", prefs.RootElement.GetRawText());
    }

    [Fact]
    public async Task A_logged_in_script_ends_at_once_headless()
    {
        var script = await WriteScriptAsync("ended", ToMenu);

        var (exitCode, sinceMenu, output) = await RunToMenuAndEndAsync(Path.Combine(_folder, "ended"), "--headless", "--script", script);

        Assert.True(exitCode == 0, $"exit {exitCode}: {output}");
        Assert.True(sinceMenu < PromptExit, $"the game took {sinceMenu.TotalSeconds:F1} s to end after its last step");
    }

    /// <summary>Runs the game until it exits; answers its exit code, the time from its "menu" dump to its end, and what it printed.</summary>
    private static async Task<(int ExitCode, TimeSpan SinceMenu, string Output)> RunToMenuAndEndAsync(string home, params string[] args)
    {
        using var game = new GameProcess(home, args);
        await game.WaitForLineAsync("\"menu\"", TimeSpan.FromSeconds(90));
        var sinceMenu = Stopwatch.StartNew();
        var exitCode = await game.ExitAsync(TimeSpan.FromSeconds(60));
        return (exitCode, sinceMenu.Elapsed, game.Output + "\n" + game.Errors);
    }

    private async Task<string> WriteScriptAsync(string name, string[] steps)
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, name + ".json");
        await File.WriteAllTextAsync(path, $$"""{ "scene": "LoginSplash", "steps": [{{string.Join(",\n", steps)}}] }""");
        return path;
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
