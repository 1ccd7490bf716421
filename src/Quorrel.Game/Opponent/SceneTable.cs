/*
 * Takes ball positions and match flags from the live scene in one call, made before the search
 * starts, so worker threads need not read scene objects while frames go on.
 */
using System.Numerics;
using Quorrel.Game.State;
using Quorrel.Game.Table;
using Quorrel.Table;

namespace Quorrel.Game.Opponent;

/// <summary>Reads the running game scene into the plain <see cref="TableState"/> the search works on.</summary>
public static class SceneTable
{
    public static TableState Read(GameManager gm)
    {
        var balls = new Vector2?[16];
        // The index is the ball number, 0 being the cue ball; with a shorter list the remaining
        // slots stay null.
        for (var n = 0; n < 16 && n < gm.balls.Count; n++)
        {
            var ball = gm.balls[n];
            var sensor = ball.GetComponent<LockZPosition>();
            // A skipped ball stays null, which the shot search reads as off the table; one without
            // a sensor still counts if active.
            if (!ball.ActiveInHierarchy || sensor is { ballActive: false }) continue;
            var p = ball.Transform.Position;
            balls[n] = new Vector2(p.X, p.Y);
        }
        return new TableState
        {
            Balls = balls,
            Variant = GameShotRecord.Variant(gm),
            BreakPlayed = gm.ballsStriked,
            GroupsAssigned = gm.playersHaveTypes,
            ShooterHasSolids = gm.ownSolids,
            SolidsPotted = gm.solidPoted,
            StripesPotted = gm.stripedPoted,
            CueBallInHand = gm.hasCueInHand,
            CuePower = gm.cuePower,
        };
    }
}
