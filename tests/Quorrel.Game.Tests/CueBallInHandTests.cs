/*
 * Tests where the cue ball may go while a player holds it, and how it is picked up, dropped and
 * re-spotted. Some tests call the cue's grab, drag and release methods directly inside the entered
 * world; others move and press the pointer and run a frame after each step so that the game reads
 * the input. Positions are read back from ball 0, and the in-hand state from the game manager. A
 * second group covers the ring marker around the ball.
 */
using System.Numerics;
using Quorrel.Table;

namespace Quorrel.Game.Tests;

public class CueBallInHandTests
{
    private static Vector2 CueBall(GameSceneFixture f) => new(f.Ball(0).Transform.Position.X, f.Ball(0).Transform.Position.Y);

    /// <summary>
    /// Each row gives a drag target and where the ball must end. The axes are limited separately:
    /// after the break (9, 1) ends at (5.2028742, 1), x cut and y kept. Before the break x stops at
    /// -2.735605 instead. The last two rows lie on a limit and must come back unchanged.
    /// </summary>
    [Theory]
    [InlineData(false, 4.0f, 1.0f, -2.735605f, 1.0f)]
    [InlineData(true, 9.0f, 1.0f, 5.2028742f, 1.0f)]
    [InlineData(true, -9.0f, -1.0f, -5.1651359f, -1.0f)]
    [InlineData(true, 1.0f, -9.0f, 1.0f, -3.0976219f)]
    [InlineData(true, -5.1651359f, 1.0f, -5.1651359f, 1.0f)]
    [InlineData(true, 3.0f, 1.8046780f, 3.0f, 1.8046780f)]
    public void DraggingKeepsTheCueBallWithinItsLimits(bool afterBreak, float px, float py, float x, float y)
    {
        var f = new GameSceneFixture(setUp: gm => gm.ballsStriked = afterBreak);
        using var inWorld = f.World.Enter();
        // The object balls clear of every limit the drags reach.
        for (var n = 1; n <= 15; n++) new Scenes.MatchDriver(f.World).PlaceBall(n, 0.5f + 0.4f * (n % 5), -2.4f + 0.4f * (n / 5));
        f.Cue.GrabCueBall();
        // The limits object is shown on grabbing before the break and stays hidden after it.
        Assert.Equal(!afterBreak, f.Host.Require("WhiteBallLimits").ActiveSelf);
        f.Cue.DragCueBall(new Vector2(px, py));
        Assert.Equal(x, CueBall(f).X, 4);
        Assert.Equal(y, CueBall(f).Y, 4);
    }

    /// <summary>The cue ball is on the table, in hand, and outside every pocket's capture circle.</summary>
    private static void AssertStillInHandOnTheTable(GameSceneFixture f)
    {
        var ball = CueBall(f);
        Assert.True(f.Ball(0).ActiveSelf && f.Sensor(0).ballActive, $"the cue ball dropped at {ball}");
        Assert.True(f.Gm.hasCueInHand);
        // Pockets are numbered from 1 to 6. A centre exactly at the capture radius still counts as
        // outside.
        for (var n = 1; n <= 6; n++)
        {
            var pocket = TableGeometry.Pockets[n];
            var distance = Vector2.Distance(ball, new Vector2(pocket.X, pocket.Y));
            Assert.True(distance >= StandardTable.CaptureRadius, $"{ball} lies {distance} from pocket {n}");
        }
    }

    /// <summary>
    /// Both coordinates are driven towards a corner at once, where limits kept per axis could still
    /// meet inside a pocket. The last row aims just beyond the left and top limits rather than far
    /// outside the table.
    /// </summary>
    [Theory]
    [InlineData(false, -9f, 9f)]
    [InlineData(false, -9f, -9f)]
    [InlineData(true, 9f, 9f)]
    [InlineData(true, 9f, -9f)]
    [InlineData(true, -5.3f, 1.94f)]
    public void A_cue_ball_dragged_towards_a_corner_pocket_stays_on_the_table(bool afterBreak, float px, float py)
    {
        var f = new GameSceneFixture(setUp: gm => gm.ballsStriked = afterBreak);
        using var inWorld = f.World.Enter();
        f.Cue.GrabCueBall();
        f.Cue.DragCueBall(new Vector2(px, py));
        // A ball caught by a pocket would drop only as the game runs, so frames pass before the
        // check, and again after the release.
        f.Host.Frames(30);
        AssertStillInHandOnTheTable(f);
        f.Cue.ReleaseCueBall();
        f.Host.Frames(5);
        AssertStillInHandOnTheTable(f);
    }

    [Fact]
    public void A_cue_ball_in_hand_put_into_a_pocket_is_not_lost_there()
    {
        var f = new GameSceneFixture(setUp: gm => gm.ballsStriked = true);
        var pocket = TableGeometry.Pockets[3];
        // PlaceBall puts the ball down without a drag, about 0.14 from the pocket's centre, so the
        // drag limits play no part and the game itself has to bring it back.
        new Scenes.MatchDriver(f.World).PlaceBall(0, pocket.X - 0.1f, pocket.Y - 0.1f);
        f.Host.Frames(30);
        AssertStillInHandOnTheTable(f);
    }

    [Fact]
    public void DraggingOntoABallLeavesTheCueBallAndReleaseKeepsItInHand()
    {
        var f = new GameSceneFixture();
        var before = CueBall(f);
        var ball = f.Ball(3).Transform.Position;
        f.Host.PointerMoveWorld(f.Ball(0).Transform.Position);
        f.Host.Frames(1);
        f.Host.PointerDown();
        f.Host.Frames(1);
        Assert.True(f.Cue.movingWhiteBall);
        f.Host.PointerMoveWorld(ball + new Vector3(0.1f, 0, 0));
        f.Host.Frames(1);
        // The move onto ball 3 is refused outright: the ball keeps its exact old position instead
        // of stopping beside the other one.
        Assert.Equal(before, CueBall(f));
        f.Host.PointerMoveWorld(new Vector3(-4.0f, 0.5f, 0));
        f.Host.Frames(1);
        Assert.True(Vector2.Distance(new Vector2(-4.0f, 0.5f), CueBall(f)) < 0.02f);
        f.Host.PointerUp();
        f.Host.Frames(1);
        Assert.False(f.Cue.movingWhiteBall);
        Assert.True(f.Gm.hasCueInHand);
        Assert.False(f.Host.Require("WhiteBallLimits").ActiveSelf);
    }

    /// <summary>
    /// The balls on the spot and 0.38 to its left touch each other, so the first free place on that
    /// side is one more diameter away, near x = -0.76. The accepted range allows a small step
    /// beyond that, while height and depth must stay those of the spot.
    /// </summary>
    [Fact]
    public void RespotStepsAwayFromABallOnTheSpot()
    {
        var f = new GameSceneFixture();
        using var inWorld = f.World.Enter();
        var driver = new Scenes.MatchDriver(f.World);
        driver.PlaceBall(5, 0.0f, -0.69f);
        driver.PlaceBall(6, -0.38f, -0.69f);
        f.Cue.getNewWhiteBallPosition(true);
        var p = CueBall(f);
        Assert.Equal(-0.69f, p.Y, 4);
        Assert.True(p.X <= -0.75f && p.X > -0.85f, $"re-spotted at {p.X}");
        Assert.Equal(-0.24f, f.Ball(0).Transform.Position.Z, 4);
    }
}

/// <summary>Picking up the cue ball as a player does: anywhere inside the hand ring, with the ball in sight.</summary>
public class HandRingTests
{
    [Fact]
    public void A_press_inside_the_ring_picks_the_ball_up_and_the_marker_stays_while_it_can_move()
    {
        var f = new GameSceneFixture();
        f.Host.Frames(3);
        var ball = f.Ball(0).Transform.Position;
        var hand = f.Gm.ballHand!;
        Assert.True(hand.ActiveSelf);

        // Pressed at the ring's edge, well off the ball itself; the ball keeps that hold while dragged.
        var grab = ball + new Vector3(0.33f, 0, 0);
        f.Host.PointerMoveWorld(grab);
        f.Host.Frames();
        f.Host.PointerDown();
        f.Host.Frames();
        Assert.True(f.Cue.movingWhiteBall);
        // The pointer moves straight up by 0.8 and the ball must do the same. If it jumped to the
        // pointer instead, its x would be off by the 0.33 of the grab.
        f.Host.PointerMoveWorld(grab + new Vector3(0, 0.8f, 0));
        f.Host.Frames();
        Assert.Equal(ball.X, f.Ball(0).Transform.Position.X, 2);
        Assert.Equal(ball.Y + 0.8f, f.Ball(0).Transform.Position.Y, 2);
        Assert.True(hand.ActiveSelf);
        f.Host.PointerUp();
        f.Host.Frames();

        Assert.True(hand.ActiveSelf);
        // The marker has to follow the ball to its new place, or the next press would be aimed at
        // an empty ring.
        Assert.Equal(f.Ball(0).Transform.Position.X, hand.Transform.Position.X, 3);
        Assert.Equal(f.Ball(0).Transform.Position.Y, hand.Transform.Position.Y, 3);

        // A second drag still works.
        f.Host.PointerMoveWorld(f.Ball(0).Transform.Position + new Vector3(-0.3f, 0.1f, 0));
        f.Host.Frames();
        f.Host.PointerDown();
        f.Host.Frames();
        Assert.True(f.Cue.movingWhiteBall);
        f.Host.PointerUp();
        f.Host.Frames();
    }

    [Fact]
    public void The_marker_leaves_the_ball_in_sight()
    {
        var marker = Quorrel.Game.Content.GameArt.Shared.BallInHand.Texture;
        // Offsets are taken from the picture's middle in steps of 4 pixels. The comparison is
        // strict, so (20, 16) is tested, as 656 is below 784, while (28, 0) is not.
        var c = marker.Width / 2;
        // Inside one ball radius (30 of 64 pixels) the marker is clear.
        for (var dx = -28; dx <= 28; dx += 4)
            for (var dy = -28; dy <= 28; dy += 4)
                if (dx * dx + dy * dy < 28 * 28) Assert.True(marker.GetPixel(c + dx, c + dy).A < 0.05f, $"marker covers ({dx}, {dy})");
    }
}
