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
/// errors and judged by the mean. Candidates run in parallel, each result lands in its own slot, and ties
/// go to the earlier candidate, so the decision depends only on the table, the level and the seed.
/// </summary>
public sealed class ShotSearch(LevelProfile profile)
{
    /// <summary>Aim offsets (degrees) a robustness check plays a candidate with.</summary>
    private static readonly float[] Wobble = [-0.25f, 0.25f];

    /// <summary>Cores the search may use; 1 runs it on the caller's thread.</summary>
    public int MaxDegreeOfParallelism { get; init; } = Environment.ProcessorCount;

    public LevelProfile Profile => profile;

    public ShotDecision Decide(TableState table, int seed)
    {
        var clock = Stopwatch.StartNew();
        var candidates = CandidateShots.For(table, profile);
        if (candidates.Count == 0) candidates.Add(Fallback(table));
        var scores = Evaluate(table, candidates);
        var simulated = candidates.Count;

        var best = BestIndex(scores);
        if (profile.RobustnessChecks > 0 && candidates.Count > 1)
        {
            var top = Enumerable.Range(0, candidates.Count).OrderByDescending(i => scores[i]).ThenBy(i => i).Take(profile.RobustnessChecks).ToArray();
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

    /// <summary>The score of each candidate, simulated on as many cores as allowed.</summary>
    public float[] Evaluate(TableState table, IReadOnlyList<ShotPlan> candidates)
    {
        var scores = new float[candidates.Count];
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, MaxDegreeOfParallelism) };
        Parallel.For(0, candidates.Count, options, () => new ShotSimulator(), (i, _, simulator) =>
        {
            scores[i] = ShotScore.Of(table, simulator.Run(table, candidates[i]));
            return simulator;
        }, _ => { });
        return scores;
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
