using BenchmarkDotNet.Attributes;
using Quorrel.Game.Opponent;
using Quorrel.Table;

namespace Quorrel.Bench.Opponent;

/// <summary>
/// The hard computer's search of one mid-game shot with the cue ball in hand (every candidate simulated to
/// rest), on one core, on the workers the computer takes in the window (0: half the cores, four at most) and
/// on the most a search may take (-1: every core but one). Candidates per second = the candidates of one
/// search (printed once by <see cref="Setup"/>) / the mean time.
/// </summary>
[MemoryDiagnoser]
public class ShotSearchBenchmarks
{
    /// <summary>The table: solids and stripes spread, three balls down, the cue ball in hand.</summary>
    public static readonly TableState Table = new()
    {
        Balls =
        [
            new(-2.0f, -1.1f),
            new(2.9f, 0.9f), new(-3.9f, 1.3f), new(0.6f, -0.1f), null, new(-1.2f, -2.6f),
            new(3.6f, -1.2f), null, new(1.9f, -1.6f), new(-0.6f, 1.1f), new(4.3f, -0.3f),
            null, new(2.3f, -2.85f), new(0.0f, -1.9f), new(-4.1f, -0.7f), new(2.0f, 0.5f),
        ],
        Variant = TableVariant.ForTable(0),
        BreakPlayed = true,
        CueBallInHand = true,
    };

    [Params(1, 0, -1)]
    public int Cores { get; set; }

    private ShotSearch _search = null!;

    [GlobalSetup]
    public void Setup()
    {
        _search = new ShotSearch(LevelProfile.For(ComputerLevel.Hard)) { MaxDegreeOfParallelism = Cores switch { 0 => ShotSearch.DefaultWorkers, < 0 => ShotSearch.MostWorkers, _ => Cores } };
        Console.WriteLine($"// candidates per search: {_search.Decide(Table, 1).CandidatesSimulated}");
    }

    [Benchmark]
    public ShotDecision HardSearchBallInHand() => _search.Decide(Table, 1);
}
