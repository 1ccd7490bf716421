using BenchmarkDotNet.Attributes;
using Quorrel.Game.Opponent;

namespace Quorrel.Bench.Opponent;

/// <summary>
/// The hard computer's candidates for one mid-game table with the cue ball in hand, each simulated to rest and
/// scored, on one core: on a new simulator each (a new runner builds a new world and a new result for its
/// shot, as every candidate once did: the reference) and as the search plays them, on one simulator whose
/// runner keeps its world, record and rest positions. Time per candidate =
/// the mean / the candidates (printed once by <see cref="Setup"/>); the ratio columns compare the two.
/// </summary>
[MemoryDiagnoser]
public class ShotCandidateBenchmarks
{
    private List<ShotPlan> _candidates = null!;
    private readonly ShotSimulator _kept = new();

    [GlobalSetup]
    public void Setup()
    {
        _candidates = CandidateShots.For(ShotSearchBenchmarks.Table, LevelProfile.For(ComputerLevel.Hard));
        Console.WriteLine($"// candidates: {_candidates.Count}");
    }

    [Benchmark(Baseline = true)]
    public float NewWorldPerCandidate()
    {
        var sum = 0f;
        foreach (var plan in _candidates) sum += ShotScore.Of(ShotSearchBenchmarks.Table, new ShotSimulator().Run(ShotSearchBenchmarks.Table, plan));
        return sum;
    }

    [Benchmark]
    public float KeptWorld()
    {
        var sum = 0f;
        foreach (var plan in _candidates) sum += ShotScore.Of(ShotSearchBenchmarks.Table, _kept.Play(ShotSearchBenchmarks.Table, plan));
        return sum;
    }
}
