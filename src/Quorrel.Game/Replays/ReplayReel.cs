using System.Globalization;
using System.Numerics;
using Quorrel.Contracts.Realtime;
using Quorrel.Contracts.Replays;
using Quorrel.Game.Table;
using Quorrel.Table;

namespace Quorrel.Game.Replays;

/// <summary>
/// A match's replay made ready to play: each row's starting table comes from the verdict before it, each stroke is
/// played again with the shot runner, and its final table is compared with the server's verdict (the balls, the
/// cue ball re-spotted as the referee does, the foul and the result). A difference is kept with the shot, for the
/// screen to show; nothing is corrected in silence.
/// </summary>
public sealed class ReplayReel
{
    private ReplayReel(ReplayMatch match, List<ReplayShot> shots)
    {
        Match = match;
        Shots = shots;
    }

    public ReplayMatch Match { get; }

    /// <summary>One per row, the rack first.</summary>
    public IReadOnlyList<ReplayShot> Shots { get; }

    /// <summary>The shots whose replay does not end on their verdict.</summary>
    public int Mismatches => Shots.Count(s => s.Mismatch is not null);

    public static ReplayReel Of(ReplayMatch match)
    {
        ArgumentNullException.ThrowIfNull(match);
        var runner = new ShotRunner();
        var shots = new List<ReplayShot>(match.Rows.Count);
        ShotVerdict? before = null;
        foreach (var row in match.Rows)
        {
            shots.Add(Replay(runner, match.Table, before, row));
            before = row.Verdict;
        }
        return new ReplayReel(match, shots);
    }

    /// <summary>The actor number of the breaker: the rack's shooter.</summary>
    public int Breaker => Shots.Count > 0 ? Shots[0].Verdict.Shooter : 1;

    /// <summary>The name of the player with actor number <paramref name="actor"/> in the match.</summary>
    public string NameOf(int actor)
    {
        var index = actor == Breaker ? 0 : 1;
        return index < Match.Players.Count && Match.Players[index].Length > 0 ? Match.Players[index] : index == 0 ? "Player 1" : "Player 2";
    }

    private static ReplayShot Replay(ShotRunner runner, int tableNumber, ShotVerdict? before, ReplayRow row)
    {
        var verdict = row.Verdict;
        if (before is null)
        {
            var rackMismatch = verdict.Kind == VerdictKind.Rack ? null : "The replay does not start with the rack.";
            return new ReplayShot(row, (Vector2?[])verdict.Balls.Clone(), null, rackMismatch);
        }
        if (row.Stroke is not { } stroke)
        {
            var start = (Vector2?[])before.Balls.Clone();
            var still = verdict.Kind == VerdictKind.Shot ? "The server's record has a shot without its stroke."
                : Differences(start, verdict.Balls) is { Length: > 0 } moved ? "The table moved without a stroke: " + moved : null;
            return new ReplayShot(row, start, null, still);
        }

        var table = TableBefore(before, row, tableNumber);
        var result = runner.Run(table, new ImpulseStroke(stroke.Force, stroke.Point));
        return new ReplayShot(row, (Vector2?[])table.Balls.Clone(), table, Compare(result, verdict));
    }

    /// <summary>The table the row's stroke was played on: the verdict before it, seen from the row's shooter, the cue ball where it was placed.</summary>
    public static TableState TableBefore(ShotVerdict before, ReplayRow row, int tableNumber)
    {
        var balls = (Vector2?[])before.Balls.Clone();
        if (row.Placement is { } placed) balls[0] = placed;
        // The verdict says whose group is whose from its own shooter's side.
        var shooterHasSolids = row.Verdict.Shooter == before.Shooter ? before.ShooterHasSolids : !before.ShooterHasSolids;
        return new TableState
        {
            Balls = balls,
            Variant = TableVariant.ForTable(tableNumber),
            BreakPlayed = before.BreakPlayed,
            GroupsAssigned = before.GroupsAssigned,
            ShooterHasSolids = before.GroupsAssigned && shooterHasSolids,
            SolidsPotted = Off(balls, 1, 7),
            StripesPotted = Off(balls, 9, 15),
            CueBallInHand = before.CueBallInHand,
            CalledPocket = row.CalledPocket ?? 0,
        };
    }

    /// <summary>What differs between the replayed shot and the verdict, or null when nothing does.</summary>
    private static string? Compare(ShotResult result, ShotVerdict verdict)
    {
        var outcome = result.Outcome;
        var balls = (Vector2?[])result.Balls.Clone();
        // The referee puts a fouled cue ball back on its spot before the verdict goes out.
        if (!outcome.MatchOver && outcome.CueBallSpot != CueBallSpot.Unmoved)
            balls[0] = CueBallRespot.Find(outcome.CueBallSpot == CueBallSpot.TableCentre, balls);
        var found = new List<string>();
        if (Differences(balls, verdict.Balls) is { Length: > 0 } moved) found.Add(moved);
        if (outcome.Foul != verdict.Foul || outcome.FoulText != verdict.FoulText)
            found.Add(outcome.Foul ? $"the replay finds a foul ({Quoted(outcome.FoulText)}), the server {(verdict.Foul ? Quoted(verdict.FoulText) : "none")}"
                : $"the server has a foul ({Quoted(verdict.FoulText)}), the replay none");
        var replayedResult = outcome.Result switch
        {
            MatchResult.ShooterWon => VerdictResult.ShooterWon,
            MatchResult.ShooterLost => VerdictResult.ShooterLost,
            _ => VerdictResult.Playing,
        };
        if (replayedResult != verdict.Result) found.Add($"the replay ends the shot {Describe(replayedResult)}, the server {Describe(verdict.Result)}");
        return found.Count == 0 ? null : string.Join("; ", found);
    }

    private static string Differences(Vector2?[] replayed, Vector2?[] recorded)
    {
        var lines = new List<string>();
        for (var n = 0; n < Math.Min(replayed.Length, recorded.Length); n++)
        {
            var name = n == 0 ? "the cue ball" : "ball " + n.ToString(CultureInfo.InvariantCulture);
            switch (replayed[n], recorded[n])
            {
                case (null, null):
                    break;
                case (null, { } there):
                    lines.Add($"{name} is potted in the replay, the server has it at {Place(there)}");
                    break;
                case ({ } here, null):
                    lines.Add($"{name} lies at {Place(here)} in the replay, the server has it potted");
                    break;
                case ({ } here, { } there) when Vector2.Distance(here, there) > VerdictAdoption.Tolerance:
                    lines.Add($"{name} lies at {Place(here)} in the replay, the server has it at {Place(there)}");
                    break;
            }
        }
        return string.Join("; ", lines);
    }

    private static string Place(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0.000}, {p.Y:0.000})");

    private static string Quoted(string text) => text.Length == 0 ? "the turn passes" : "\"" + text + "\"";

    private static string Describe(VerdictResult result) => result switch
    {
        VerdictResult.ShooterWon => "with the shooter's win",
        VerdictResult.ShooterLost => "with the shooter's loss",
        _ => "with play going on",
    };

    private static int Off(Vector2?[] balls, int from, int to)
    {
        var count = 0;
        for (var n = from; n <= to; n++)
            if (balls[n] is null) count++;
        return count;
    }
}
