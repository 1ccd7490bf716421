/*
 * Plays complete shots, from aiming to rest, and checks the state the match is left in. The match
 * driver places balls, aims in degrees and strokes, then the host runs frames until the driver
 * reports the shot settled or a time limit ends the wait. The driver's dump is read only after
 * that, because turn and score depend on the finished shot.
 */
using Quorrel.Engine;
using Quorrel.Game.Scenes;
using Quorrel.Table;

namespace Quorrel.Game.Tests;

/// <summary>Whole shots through the real table physics.</summary>
public class EndToEndShotTests
{
    [Fact]
    public void FullPowerBreakLeavesTheCueBallAtFiveMetresPerSecondAndSettlesIntoTheNextTurn()
    {
        var f = new GameSceneFixture();
        var driver = new MatchDriver(f.World);
        driver.AimAt(0);
        driver.Stroke(50);
        f.Host.Frames(2);
        var speed = f.Ball(0).GetComponent<Rigidbody>()!.Velocity.Length();
        // The factor turns world units into metres, so about 30.6 to 34.6 units per second pass.
        Assert.InRange(speed * 0.1504f, 4.6f, 5.2f);

        Assert.True(f.Host.RunUntil(() => driver.ShotSettled, 60), "the break never came to rest");
        f.Host.Frames(30);
        var state = driver.Dump();
        Assert.Empty(f.World.Errors);
        Assert.True(state.BallsStriked);
        Assert.True(f.Host.Require("TargetLine").ActiveSelf, "the next turn shows the controls again");
        // Who plays next depends on how the break falls, so the ball in hand is required only when
        // the turn has passed.
        if (state.OfflinePlayerTurn == 2) Assert.True(state.HasCueInHand);
        Assert.False(state.StopTimer);
    }

    [Fact]
    public void StraightShotPotsTheBallAndTheShooterPlaysOn()
    {
        var f = new GameSceneFixture(setUp: gm => gm.ballsStriked = true);
        var driver = new MatchDriver(f.World);
        // Parks the object balls in a row from x = -4.05 to 2.25, away from the shot's line; ball
        // 3 is moved again below.
        for (var n = 1; n <= 15; n++) driver.PlaceBall(n, -4.5f + 0.45f * n, -3.0f);
        // Ball 3 one metre in front of the top-right pocket's mouth, the cue ball behind it on the same line.
        driver.PlaceBall(3, 4.6f, 1.2f);
        driver.PlaceBall(0, 3.0f, -0.4f);
        var pocket = TableGeometry.Pockets[3];
        var target = new System.Numerics.Vector2(4.6f, 1.2f);
        var aimDir = System.Numerics.Vector2.Normalize(new System.Numerics.Vector2(pocket.X, pocket.Y) - target);
        // The cue ball's centre at contact: one ball diameter behind ball 3 on the line to the
        // pocket. The angle then runs from the cue ball at (3.0, -0.4) to this point.
        var ghost = target - aimDir * 0.38f;
        var angle = MathF.Atan2(ghost.Y + 0.4f, ghost.X - 3.0f) * 180 / MathF.PI;
        driver.AimAt(angle);
        driver.Stroke(22);

        Assert.True(f.Host.RunUntil(() => driver.ShotSettled, 30), "the shot never came to rest");
        var state = driver.Dump();
        Assert.True(state.Balls[3].Potted);
        Assert.Equal(1, state.SolidPoted);
        Assert.True(state.PlayersHaveTypes);
        Assert.Equal(1, state.OfflinePlayerTurn);
        Assert.True(state.OwnSolids);
    }
}
