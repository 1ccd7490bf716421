using System.Numerics;
using Quorrel.Contracts.Realtime;
using Quorrel.Table;

namespace Quorrel.Server.Referee;

/// <summary>A played stroke: the verdict both players hear and how long the shot rolled.</summary>
internal sealed record JudgedShot(ShotVerdict Verdict, double Seconds);

/// <summary>
/// Plays an accepted stroke on the server's table with the table library's shot runner and the eight-ball rules,
/// as the shooter's game plays it, and turns what happened into the verdict and the next table. One judge per
/// match: its runner is used by one shot at a time.
/// </summary>
internal sealed class ShotJudge
{
    private readonly ShotRunner _runner = new();

    public JudgedShot Judge(RefereeTable table, int number, Seat shooter, Seat other, Vector3 force, Vector3 point)
    {
        var result = _runner.Run(table.For(shooter.Actor, shooter.Cue.Power), new ImpulseStroke(force, point));
        var outcome = result.Outcome;
        var balls = (Vector2?[])result.Balls.Clone();
        // The turn's evaluation puts a fouled cue ball back on the table (never once the match is over).
        if (!outcome.MatchOver && outcome.CueBallSpot != CueBallSpot.Unmoved)
            balls[0] = CueBallRespot.Find(outcome.CueBallSpot == CueBallSpot.TableCentre, balls);

        var solidsPlayer = table.SolidsPlayer;
        if (outcome.Groups.ShooterTakes is { } taken) solidsPlayer = taken == BallGroup.Solids ? shooter.Actor : other.Actor;
        var next = outcome.MatchOver ? 0 : outcome.ShooterContinues ? shooter.Actor : other.Actor;

        var verdict = new ShotVerdict
        {
            Kind = VerdictKind.Shot,
            ShotNumber = number,
            Shooter = shooter.Actor,
            NextPlayer = next,
            Result = outcome.Result switch
            {
                MatchResult.ShooterWon => VerdictResult.ShooterWon,
                MatchResult.ShooterLost => VerdictResult.ShooterLost,
                _ => VerdictResult.Playing,
            },
            Foul = outcome.Foul,
            FoulText = outcome.FoulText,
            BreakPlayed = outcome.BreakPlayed,
            InvalidBreak = outcome.InvalidBreak,
            GroupTaken = outcome.Groups.ShooterTakes switch
            {
                BallGroup.Solids => VerdictGroupTaken.Solids,
                BallGroup.Stripes => VerdictGroupTaken.Stripes,
                _ => VerdictGroupTaken.None,
            },
            GroupsAssigned = solidsPlayer != 0,
            ShooterHasSolids = solidsPlayer == shooter.Actor,
            CueBallSpot = outcome.CueBallSpot switch
            {
                CueBallSpot.BreakArea => VerdictCueBallSpot.BreakArea,
                CueBallSpot.TableCentre => VerdictCueBallSpot.TableCentre,
                _ => VerdictCueBallSpot.Unmoved,
            },
            CueBallInHand = outcome.CueBallInHand,
            Balls = balls,
        };
        if (!outcome.MatchOver) table.AfterShot(balls, outcome.BreakPlayed, solidsPlayer, outcome.CueBallInHand);
        return new JudgedShot(verdict, result.Seconds);
    }
}
