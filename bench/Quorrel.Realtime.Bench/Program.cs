using System.Globalization;
using Quorrel.Realtime.Bench;

// The load driver of the realtime rooms (see the README's Benchmarks section):
//   dotnet run -c Release --project bench/Quorrel.Realtime.Bench -- [--rooms 100,1000] [--seconds 10] [--repeat 1] [--idle 10000]
//     [--referee-rooms 50] [--shots 8]
if (args is ["--serve"]) return await ServerProcess.ServeAsync();
if (args is ["--serve-bare"]) return await ServerProcess.ServeBareAsync();

var rooms = new[] { 100, 1000 };
var seconds = 10.0;
var repeat = 1;
var idle = 10_000;
var refereeRooms = 50;
var shots = 8;
for (var i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--rooms": rooms = args[i + 1].Split(',').Select(r => int.Parse(r, CultureInfo.InvariantCulture)).ToArray(); break;
        case "--seconds": seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--repeat": repeat = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--idle": idle = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--referee-rooms": refereeRooms = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--shots": shots = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        default: Console.Error.WriteLine($"Unknown option {args[i]}"); return 2;
    }
}

var players = new Players();
using var server = ServerProcess.Start("--serve", players.TokenKey);
using var bare = ServerProcess.Start("--serve-bare", players.TokenKey);
players.Server = server.BaseAddress;
players.Logins = server.LoginFor;
Console.WriteLine($"server process on {server.BaseAddress}, bare relay on {bare.BaseAddress}, {Environment.ProcessorCount} cores");
IRelayTarget[] targets = [new QuorrelRooms(server, players), new BareRelayTarget(bare)];
var run = 0;
foreach (var count in rooms)
{
    // The two relays take turns with the same traffic, so that each ratio compares runs made back to back.
    var cpuRatios = new List<double>();
    var p99Ratios = new List<double>();
    for (var round = 0; round < repeat; round++)
    {
        // Every other round the bare relay goes first, so that neither side always runs on the machine the other warmed.
        var results = new Dictionary<IRelayTarget, RelayResult>();
        foreach (var target in round % 2 == 0 ? targets : targets.Reverse())
        {
            var result = await RelayRun.RunAsync(target, count, TimeSpan.FromSeconds(3), TimeSpan.FromSeconds(seconds), run++);
            Console.WriteLine(result);
            results[target] = result;
        }
        var (ours, reference) = (results[targets[0]], results[targets[1]]);
        cpuRatios.Add(ours.CpuMsPerThousand / reference.CpuMsPerThousand);
        p99Ratios.Add(ours.P99 / (double)Math.Max(1, reference.P99));
        Console.WriteLine($"rooms {count,5} against the bare relay: CPU per event {cpuRatios[^1]:F2}x, p99 {p99Ratios[^1]:F2}x");
    }
    if (repeat > 1)
        Console.WriteLine($"rooms {count,5} over {repeat} rounds (min / median / max): CPU per event {Spread(cpuRatios)}, p99 {Spread(p99Ratios)}");
}
if (refereeRooms > 0) await RefereeRun.RunAsync(players, server, refereeRooms, shots);
if (idle > 0) await IdleRun.RunAsync(players, server, idle);
return 0;

static string Spread(List<double> ratios)
{
    var sorted = ratios.Order().ToList();
    return $"{sorted[0]:F2}x / {sorted[sorted.Count / 2]:F2}x / {sorted[^1]:F2}x";
}
