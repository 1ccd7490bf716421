using System.Diagnostics;
using System.Numerics;
using Quorrel.Table;

namespace Quorrel.Game.Opponent;

/// <summary>The computer's choice for one shot, with what the search did to find it.</summary>
/// <param name="Plan">The shot as it will be played, aim and power errors of the level included.</param>
/// <param name="Intended">The shot the search chose, before those errors.</param>
/// <param name="ExpectedScore">The chosen shot's score in the search.</param>
/// <param name="CandidatesSimulated">Shots simulated to rest, robustness checks included.</param>
/// <param name="Elapsed">Wall time of the search.</param>
public sealed record ShotDecision(ShotPlan Plan, ShotPlan Intended, float ExpectedScore, int CandidatesSimulated, TimeSpan Elapsed);

/// <summary>
/// Searches a table for the computer's shot: every candidate is simulated to rest on its own copy of the
/// table and scored by what the rules make of it; at "hard" the best few are played again with small aim
/// errors and judged by the mean. Candidates run in parallel on the search's own threads (<see cref="SearchThreads"/>),
/// each result lands in its own slot, and ties go to the earlier candidate, so the decision depends only on
/// the table, the level and the seed, whatever the number of workers.
/// </summary>
public sealed class ShotSearch(LevelProfile profile)
{
    /// <summary>Aim offsets (degrees) a robustness check plays a candidate with.</summary>
    private static readonly float[] Wobble = [-0.25f, 0.25f];

    private SearchThreads? _threads;
    private readonly List<ShotPlan> _candidates = [];

    /// <summary>The most workers a search may take: every core but the frame loop's.</summary>
    public static int MostWorkers => SearchThreads.MostWorkers;

    /// <summary>The workers of the computer's search in the window: half the cores, four at most (see <see cref="SearchThreads.DefaultWorkers"/>).</summary>
    public static int DefaultWorkers => SearchThreads.DefaultWorkers;

    /// <summary>
    /// Threads that simulate candidates, the calling one included (<see cref="DefaultWorkers"/> unless set, at most
    /// <see cref="MostWorkers"/>); 1 runs the search on the caller's thread alone.
    /// </summary>
    public int MaxDegreeOfParallelism { get; init; } = SearchThreads.DefaultWorkers;

    public LevelProfile Profile => profile;

    private SearchThreads Threads
    {
        get
        {
            if (_threads is { } threads) return threads;
            Interlocked.CompareExchange(ref _threads, new SearchThreads(MaxDegreeOfParallelism), null);
            return _threads;
        }
    }

    /// <summary>
    /// <see cref="Decide"/> wholly on the search's own threads, below the frame's priority: the caller (the
    /// frame loop) only looks whether the task has completed.
    /// </summary>
    public Task<ShotDecision> DecideAsync(TableState table, int seed)
    {
        var decided = new TaskCompletionSource<ShotDecision>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            SearchPriority.LowerCurrentThread();
            try
            {
                decided.SetResult(Decide(table, seed));
            }
            catch (Exception ex)
            {
                decided.SetException(ex);
            }
        })
        { IsBackground = true, Name = "Quorrel search" };
        thread.Start();
        return decided.Task;
    }

    public ShotDecision Decide(TableState table, int seed)
    {
        // One decision at a time: the candidate list is kept from search to search.
        lock (_candidates) return DecideAlone(table, seed);
    }

    private ShotDecision DecideAlone(TableState table, int seed)
    {
        var clock = Stopwatch.StartNew();
        var candidates = _candidates;
        candidates.Clear();
        CandidateShots.AddFor(table, profile, candidates);
        if (candidates.Count == 0) candidates.Add(Fallback(table));
        var scores = Evaluate(table, candidates);
        var simulated = candidates.Count;

        var best = BestIndex(scores);
        if (profile.RobustnessChecks > 0 && candidates.Count > 1)
        {
            var top = Best(scores, profile.RobustnessChecks);
            var wobbled = new List<ShotPlan>();
            foreach (var i in top)
                foreach (var w in Wobble)
                    wobbled.Add(candidates[i] with { AngleDegrees = candidates[i].AngleDegrees + w });
            var wobbleScores = Evaluate(table, wobbled);
            simulated += wobbled.Count;
            var steadiest = -1;
            var steadiestScore = float.NegativeInfinity;
            for (var k = 0; k < top.Length; k++)
            {
                var mean = scores[top[k]];
                for (var w = 0; w < Wobble.Length; w++) mean += wobbleScores[k * Wobble.Length + w];
                mean /= 1 + Wobble.Length;
                if (mean > steadiestScore) (steadiest, steadiestScore) = (top[k], mean);
            }
            best = steadiest;
        }

        var intended = candidates[best];
        return new ShotDecision(WithErrors(intended, seed), intended, scores[best], simulated, clock.Elapsed);
    }

    /// <summary>The score of each candidate, simulated on as many workers as allowed.</summary>
    public float[] Evaluate(TableState table, IReadOnlyList<ShotPlan> candidates)
    {
        var scores = new float[candidates.Count];
        Threads.For(candidates.Count, (i, simulator) => scores[i] = ShotScore.Of(table, simulator.Play(table, candidates[i])));
        return scores;
    }

    /// <summary>The indices of the <paramref name="count"/> best scores, best first, the earlier of equal scores first.</summary>
    private static int[] Best(float[] scores, int count)
    {
        var best = new int[Math.Min(count, scores.Length)];
        var taken = new bool[scores.Length];
        for (var k = 0; k < best.Length; k++)
        {
            var pick = -1;
            for (var i = 0; i < scores.Length; i++)
                if (!taken[i] && (pick < 0 || scores[i].CompareTo(scores[pick]) > 0)) pick = i;
            taken[pick] = true;
            best[k] = pick;
        }
        return best;
    }

    private static int BestIndex(float[] scores)
    {
        var best = 0;
        for (var i = 1; i < scores.Length; i++)
            if (scores[i] > scores[best]) best = i;
        return best;
    }

    /// <summary>The level's unsteady hand: seeded normal errors on the direction and the power.</summary>
    private ShotPlan WithErrors(ShotPlan plan, int seed)
    {
        var random = new Random(seed);
        var angle = plan.AngleDegrees + profile.AimErrorDegrees * Normal(random);
        var power = (int)MathF.Round(plan.Power * (1 + profile.PowerError * Normal(random)));
        return plan with { AngleDegrees = angle, Power = Math.Clamp(power, 1, 50) };
    }

    private static float Normal(Random random)
    {
        var u1 = 1.0 - random.NextDouble();
        var u2 = random.NextDouble();
        return (float)(Math.Sqrt(-2 * Math.Log(u1)) * Math.Cos(2 * Math.PI * u2));
    }

    /// <summary>
    /// No candidate at all (every lane blocked): a firm stroke at the nearest legal ball all the same, from a
    /// free spot in front of it when the cue ball is in hand.
    /// </summary>
    private static ShotPlan Fallback(TableState table)
    {
        var cue = table.Balls[0] ?? new Vector2(-3.9f, TableGeometry.CenterY);
        var target = 0;
        for (var n = 1; n <= 15; n++)
        {
            if (!table.IsLegalTarget(n)) continue;
            if (target == 0 || Vector2.Distance(cue, table.Balls[n]!.Value) < Vector2.Distance(cue, table.Balls[target]!.Value)) target = n;
        }
        if (target == 0) return new ShotPlan(null, 0, 25, 0, 0, 0, 0, ShotKind.Safety);
        var ball = table.Balls[target]!.Value;
        Vector2? placement = null;
        if (table.CueBallInHand)
        {
            for (var k = 0; k < 24 && placement is null; k++)
            {
                var a = k * MathF.PI / 12;
                var spot = ball + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 1.2f;
                if (TableLines.PlacementAllowed(table.Balls, spot, table.BreakPlayed)) placement = spot;
            }
        }
        var from = placement ?? cue;
        return new ShotPlan(placement, ShotPlan.AngleOf(ball - from), 25, 0, 0, target, 0, ShotKind.Safety);
    }
}
