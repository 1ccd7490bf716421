using System.Numerics;
using Quorrel.Table;

namespace Quorrel.Game.Opponent;

/// <summary>
/// What a simulated shot is worth to the shooter: a win or loss above all; then keeping the turn, with the
/// balls it potted and the next pot the cue ball is left for; a turn that passes is worth less the more the
/// opponent (who then has the cue ball in hand) could pot.
/// </summary>
public static class ShotScore
{
    public const float Win = 100_000;
    public const float Loss = -100_000;
    public const float KeepsTurn = 1_000;

    public static float Of(TableState before, ShotResult shot)
    {
        var outcome = shot.Outcome;
        if (outcome.Result == MatchResult.ShooterWon) return Win;
        if (outcome.Result == MatchResult.ShooterLost) return Loss;

        var after = After(before, shot);
        if (outcome.ShooterContinues && shot.Balls[0] is { } cue)
        {
            var ownDown = after.ShooterHasSolids ? after.SolidsPotted - before.SolidsPotted : after.StripesPotted - before.StripesPotted;
            return KeepsTurn + 60 * ownDown + 500 * NextPotValue(after, cue);
        }
        var penalty = outcome.InvalidBreak ? 400 : outcome.FoulText.Length > 0 ? 250 : 150;
        var opponent = after.ForOpponent(after.Balls);
        return -penalty - 300 * Threat(opponent);
    }

    /// <summary>The standing after the shot, for the same shooter (groups taken by this shot included).</summary>
    public static TableState After(TableState before, ShotResult shot)
    {
        var record = shot.Record;
        var groups = shot.Outcome.Groups.ShooterTakes;
        return before with
        {
            Balls = shot.Balls,
            BreakPlayed = true,
            GroupsAssigned = before.GroupsAssigned || groups is not null,
            ShooterHasSolids = groups is { } g ? g == BallGroup.Solids : before.ShooterHasSolids,
            SolidsPotted = record.SolidsPotted,
            StripesPotted = record.StripesPotted,
            CueBallInHand = false,
        };
    }

    /// <summary>The best next pot from <paramref name="cue"/>, plus a little for a second choice: about 0 to 1.3.</summary>
    public static float NextPotValue(TableState table, Vector2 cue)
    {
        float best = 0, second = 0;
        for (var n = 1; n <= 15; n++)
        {
            if (!table.IsLegalTarget(n)) continue;
            for (var p = 1; p <= 6; p++)
            {
                var e = TableLines.Ease(table.Balls, cue, n, p);
                if (e > best) (best, second) = (e, best);
                else if (e > second) second = e;
            }
        }
        return best + 0.3f * second;
    }

    /// <summary>
    /// How much the player to move could pot with the cue ball in hand: for each legal ball the clearest
    /// lane to a pocket, summed (0 when every lane is blocked).
    /// </summary>
    public static float Threat(TableState table)
    {
        float sum = 0;
        for (var n = 1; n <= 15; n++)
        {
            if (!table.IsLegalTarget(n) || table.Balls[n] is not { } ball) continue;
            float best = 0;
            for (var p = 1; p <= 6; p++)
            {
                var aim = TableLines.PocketTargets[p];
                if (!TableLines.LaneClear(table.Balls, ball, aim, n, 0)) continue;
                best = MathF.Max(best, 1 / (1 + 0.2f * Vector2.Distance(ball, aim)));
            }
            sum += best;
        }
        return sum;
    }
}
