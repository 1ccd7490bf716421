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

    public static float Of(TableState before, ShotResult shot) => Of(before, PlayedShot.Of(shot));

    /// <summary>The score of a shot played by <see cref="ShotSimulator.Play"/>, read at once (nothing is kept, nothing allocated).</summary>
    public static float Of(TableState before, in PlayedShot shot)
    {
        ArgumentNullException.ThrowIfNull(before);
        var outcome = shot.Outcome;
        if (outcome.Result == MatchResult.ShooterWon) return Win;
        if (outcome.Result == MatchResult.ShooterLost) return Loss;

        var after = Standing.After(before, shot);
        if (outcome.ShooterContinues && shot.Balls[0] is { } cue)
        {
            var ownDown = after.ShooterHasSolids ? after.SolidsPotted - before.SolidsPotted : after.StripesPotted - before.StripesPotted;
            return KeepsTurn + 60 * ownDown + 500 * NextPotValue(after, cue);
        }
        var penalty = outcome.InvalidBreak ? 400 : outcome.FoulText.Length > 0 ? 250 : 150;
        return -penalty - 300 * Threat(after.ForOpponent());
    }

    /// <summary>The standing after the shot, for the same shooter (groups taken by this shot included).</summary>
    public static TableState After(TableState before, ShotResult shot)
    {
        ArgumentNullException.ThrowIfNull(before);
        ArgumentNullException.ThrowIfNull(shot);
        var after = Standing.After(before, PlayedShot.Of(shot));
        return before with
        {
            Balls = shot.Balls,
            BreakPlayed = true,
            GroupsAssigned = after.GroupsAssigned,
            ShooterHasSolids = after.ShooterHasSolids,
            SolidsPotted = after.SolidsPotted,
            StripesPotted = after.StripesPotted,
            CueBallInHand = false,
        };
    }

    /// <summary>The best next pot from <paramref name="cue"/>, plus a little for a second choice: about 0 to 1.3.</summary>
    public static float NextPotValue(TableState table, Vector2 cue) => NextPotValue(Standing.Of(table), cue);

    /// <summary>
    /// How much the player to move could pot with the cue ball in hand: for each legal ball the clearest
    /// lane to a pocket, summed (0 when every lane is blocked).
    /// </summary>
    public static float Threat(TableState table) => Threat(Standing.Of(table));

    private static float NextPotValue(in Standing table, Vector2 cue)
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

    private static float Threat(in Standing table)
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

    /// <summary>Where the balls lie and the shooter's group: what the legal targets depend on, without a table to build.</summary>
    private readonly record struct Standing(Vector2?[] Balls, bool GroupsAssigned, bool ShooterHasSolids, int SolidsPotted, int StripesPotted)
    {
        public static Standing Of(TableState table) =>
            new(table.Balls, table.GroupsAssigned, table.ShooterHasSolids, table.SolidsPotted, table.StripesPotted);

        public static Standing After(TableState before, in PlayedShot shot)
        {
            var groups = shot.Outcome.Groups.ShooterTakes;
            return new Standing(
                shot.Balls,
                before.GroupsAssigned || groups is not null,
                groups is { } g ? g == BallGroup.Solids : before.ShooterHasSolids,
                shot.Record.SolidsPotted,
                shot.Record.StripesPotted);
        }

        /// <summary>The standing of the player who shoots next when the turn passes: the other group.</summary>
        public Standing ForOpponent() => this with { ShooterHasSolids = !ShooterHasSolids };

        public bool IsLegalTarget(int n) => TableState.IsLegalTarget(Balls, n, GroupsAssigned, ShooterHasSolids, SolidsPotted, StripesPotted);
    }
}
