using System.Globalization;
using Microsoft.Extensions.Logging;
using Quorrel.Server;
using Quorrel.Server.Economy;
using Quorrel.Watcher.Bench;

// Two games in two windows, each on its own virtual display (so each keeps the focus), on one server in this process: the first breaks, the second watches the break. For each
// run: the delay from the shooter's stroke to the watcher's first frame with a ball moved, and each game's CPU
// while the shot moves on its table (the shooter from its stroke, the watcher from that first frame, each until its
// balls rest), the watcher's as a ratio to the shooter's of the same run. Times come from the two games' logs,
// which carry the same wall clock.
//   Quorrel.Watcher.Bench GAME.dll [runs, default 3]
if (args.Length is < 1 or > 2 || !File.Exists(args[0]))
{
    Console.Error.WriteLine("usage: Quorrel.Watcher.Bench GAME.dll [runs]");
    return 2;
}
var game = Path.GetFullPath(args[0]);
var runs = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
var root = Directory.CreateTempSubdirectory("quorrel-watcher-bench").FullName;
var loose = int.MaxValue;
await using var server = await QuorrelServer.StartAsync(new ServerOptions
{
    Urls = ["http://127.0.0.1:0"],
    DataDirectory = Path.Combine(root, "server"),
    PasswordIterations = 10_000,
    RateLimits = new RateLimits { LoginsPerMinute = loose, RegistrationsPerHour = loose, CallsPerPlayerPerMinute = loose },
    MinimumLogLevel = LogLevel.Warning,
});
var wallet = (WalletService)server.Services.GetService(typeof(WalletService))!;
var timeout = TimeSpan.FromSeconds(180);

Console.WriteLine($"watcher replay: {runs} runs of a full-power break, two 1280×720 windows on two displays, load {File.ReadAllText("/proc/loadavg").Split(' ')[..3].Aggregate((a, b) => a + " " + b)}");
var figures = new List<ShotFigures>();
try
{
    for (var run = 1; run <= runs; run++)
    {
        var shooterEmail = $"shooter{run}@bench.example";
        var watcherEmail = $"watcher{run}@bench.example";
        await Accounts.RegisterFundedAsync(server.BaseAddress, wallet, shooterEmail, $"Sam Break {run}", 1000);
        await Accounts.RegisterFundedAsync(server.BaseAddress, wallet, watcherEmail, $"Wendy Watch {run}", 1000);
        var shooterScript = Path.Combine(root, $"shooter{run}.json");
        var watcherScript = Path.Combine(root, $"watcher{run}.json");
        await File.WriteAllTextAsync(shooterScript, MatchScripts.Shooter(shooterEmail, Accounts.Password));
        await File.WriteAllTextAsync(watcherScript, MatchScripts.Watcher(watcherEmail, Accounts.Password));
        var url = server.BaseAddress.ToString();

        using var shooterDisplay = new VirtualDisplay();
        using var watcherDisplay = new VirtualDisplay();
        using var shooter = new GameWindow(game, Path.Combine(root, $"shooter{run}"), shooterDisplay.Name, ["--script", shooterScript, "--server", url]);
        // The first game opens the room (and so breaks); the second finds it.
        await shooter.WaitForOutputAsync($"\"{MatchScripts.Looking}\"", timeout);
        using var watcher = new GameWindow(game, Path.Combine(root, $"watcher{run}"), watcherDisplay.Name, ["--script", watcherScript, "--server", url]);
        using var cpu = new CpuSampler(shooter.Id, watcher.Id);
        await Task.WhenAll(shooter.WaitForOutputAsync($"\"{MatchScripts.AfterTheBreak}\"", timeout),
            watcher.WaitForOutputAsync($"\"{MatchScripts.AfterTheBreak}\"", timeout));
        var shot = ShotFigures.Read(shooter, watcher, cpu);
        Console.WriteLine($"  run {run}: {shot}");
        figures.Add(shot);
    }
}
finally
{
    try { Directory.Delete(root, recursive: true); } catch (IOException) { }
}

Console.WriteLine("  min / median / max: " + string.Join("; ",
    $"delay {Stats(figures.Select(f => f.Delay.TotalSeconds), "F3")} s",
    $"watcher {Stats(figures.Select(f => f.WatcherCpu), "F0")} %",
    $"shooter {Stats(figures.Select(f => f.ShooterCpu), "F0")} %",
    $"watcher/shooter {Stats(figures.Select(f => f.Ratio), "F2")}"));
return 0;

static string Stats(IEnumerable<double> values, string format)
{
    var sorted = values.Order().ToList();
    string F(double v) => v.ToString(format, CultureInfo.InvariantCulture);
    return $"{F(sorted[0])} / {F(sorted[(sorted.Count - 1) / 2])} / {F(sorted[^1])}";
}
