using BenchmarkDotNet.Attributes;
using Quorrel.Sim;

namespace Quorrel.Bench.Physics;

/// <summary>
/// The full 15-ball rack broken by the strongest stroke and simulated to rest (5.8 simulated seconds). Simulated
/// seconds per wall second = 5.815 s / the mean time; `dotnet run -c Release --project tools/Quorrel.Sim -- --bench`
/// prints that ratio and the contacts per second directly.
/// </summary>
[MemoryDiagnoser]
public class BreakBenchmarks
{
    private readonly SimInput _input = BreakScenario.Create();

    [Benchmark]
    public SimResult BreakToRest() => Simulation.Run(_input);
}
