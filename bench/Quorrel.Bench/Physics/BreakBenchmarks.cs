using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorrel.Sim;
using Quorrel.Table;

namespace Quorrel.Bench.Physics;

/// <summary>
/// The full 15-ball rack broken by the strongest stroke and simulated to rest (5.8 simulated seconds). Simulated
/// seconds per wall second = 5.815 s / the mean time; `dotnet run -c Release --project tools/Quorrel.Sim -- --bench`
/// prints that ratio and the contacts per second directly. The game's break through the shot runner (sensor,
/// first flight, settling) is measured beside it, as a ratio to the bare physics.
/// </summary>
[MemoryDiagnoser]
public class BreakBenchmarks
{
    private readonly SimInput _input = BreakScenario.Create();
    private readonly ShotRunner _runner = new();
    private readonly TableState _rack = GameRack();

    [Benchmark(Baseline = true)]
    public SimResult BreakToRest() => Simulation.Run(_input);

    [Benchmark]
    public ShotResult GameBreakThroughShotRunner() => _runner.Run(_rack, CueStroke.At(0, ShotStroke.MaxPower));

    /// <summary>The game's rack (a fixed draw) and the cue ball where a match starts.</summary>
    private static TableState GameRack()
    {
        var balls = new Vector2?[16];
        balls[0] = new(-3.9f, TableGeometry.CenterY);
        var rack = Rack.Build(TableGeometry.RackApex, 2 * TableGeometry.BallRadius, new Random(1));
        for (var n = 1; n <= 15; n++) balls[n] = new(rack[n - 1].X, rack[n - 1].Y);
        return new TableState { Balls = balls };
    }
}
