
namespace Quorrel.Desktop.Tests;

/// <summary>
/// The headless path of the built program: it loads no window or audio code at all, and a short scripted
/// match plays to its end many times in a row without the process failing.
/// </summary>
public sealed class HeadlessSafetyTests : IDisposable
{
    private const string BreakScript = """
        [{"place": {"ball": 0, "x": -3.2, "y": -0.6465}}, {"aim": 0}, {"stroke": {"power": 50}},
         {"wait": "settled"}, {"dump": "after the break"}]
        """;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorrel-headless-" + Guid.NewGuid().ToString("N"));

    public HeadlessSafetyTests()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(ScriptPath, BreakScript);
    }

    private string ScriptPath => Path.Combine(_folder, "break.json");

    [Fact]
    public async Task A_headless_run_loads_neither_the_window_binding_nor_its_native_library()
    {
        var report = Path.Combine(_folder, "loaded.txt");
        var hook = typeof(HeadlessSafetyTests).Assembly.Location;

        var run = await RunHeadless("single", new() { ["DOTNET_STARTUP_HOOKS"] = hook, ["QUORREL_TEST_LOADED_REPORT"] = report });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var loaded = File.ReadAllLines(report);
        // The report itself is proof the hook ran: the game's own assemblies are in it.
        Assert.Contains("assembly Quorrel.Game", loaded);
        Assert.Contains(loaded, l => l.StartsWith("mapped ") && l.Contains("libcoreclr"));
        Assert.DoesNotContain(loaded, l => l.Contains("raylib", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(loaded, l => l.Contains("libGL", StringComparison.Ordinal) || l.Contains("libX11", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Fifty_headless_matches_in_a_row_all_end_with_their_dump()
    {
        const int runs = 50;
        var results = new (int ExitCode, string Output, string Errors)[runs];
        // A few at a time: the soak is about the processes, not about waiting for them one by one.
        await Parallel.ForAsync(0, runs, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 2, 8) },
            async (i, _) => results[i] = await RunHeadless("run" + i, []));

        var failures = results.Select((r, i) => (r, i)).Where(x => x.r.ExitCode != 0 || !x.r.Output.Contains("\"label\":\"after the break\""))
            .Select(x => $"run {x.i}: exit {x.r.ExitCode} {x.r.Errors}").ToList();
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private Task<(int ExitCode, string Output, string Errors)> RunHeadless(string name, Dictionary<string, string> environment) =>
        GameProcess.RunAsync(Path.Combine(_folder, name), ["--headless", "--script", ScriptPath], TimeSpan.FromSeconds(60), environment);

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
