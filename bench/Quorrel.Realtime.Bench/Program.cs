using System.Globalization;
using Quorrel.Realtime.Bench;

// The load driver of the realtime rooms (see the README's Benchmarks section):
//   dotnet run -c Release --project bench/Quorrel.Realtime.Bench -- [--rooms 100,1000] [--seconds 10] [--idle 10000]
//     [--referee-rooms 50] [--shots 8]
if (args is ["--serve"]) return await ServerProcess.ServeAsync();

var rooms = new[] { 100, 1000 };
var seconds = 10.0;
var idle = 10_000;
var refereeRooms = 50;
var shots = 8;
for (var i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--rooms": rooms = args[i + 1].Split(',').Select(r => int.Parse(r, CultureInfo.InvariantCulture)).ToArray(); break;
        case "--seconds": seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--idle": idle = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--referee-rooms": refereeRooms = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--shots": shots = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        default: Console.Error.WriteLine($"Unknown option {args[i]}"); return 2;
    }
}

var players = new Players();
using var server = ServerProcess.Start(players.TokenKey);
players.Server = server.BaseAddress;
players.Logins = server.LoginFor;
Console.WriteLine($"server process on {server.BaseAddress}, {Environment.ProcessorCount} cores");
foreach (var count in rooms)
    await RelayRun.RunAsync(players, server, count, TimeSpan.FromSeconds(3), TimeSpan.FromSeconds(seconds));
if (refereeRooms > 0) await RefereeRun.RunAsync(players, server, refereeRooms, shots);
if (idle > 0) await IdleRun.RunAsync(players, server, idle);
return 0;
