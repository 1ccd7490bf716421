/*
 * Lays out balls with a MatchDriver, aims the cue and reads the guide's end points back from the
 * scene's line renderers. The tests read the lines directly after AimAt without running frames
 * themselves, so the guide must be up to date when that call returns.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Rendering;
using Quorrel.Game.Scenes;
using Quorrel.Table;

namespace Quorrel.Game.Tests;

/// <summary>The aim guide is always current and stays on the cloth.</summary>
public class AimGuideTests
{
    private static Vector3 Point(GameSceneFixture f, string line, int index) =>
        f.Host.Require(line).GetComponent<LineRenderer>()!.GetPosition(index);

    /// <summary>Puts every object ball except those given in a row along the bottom cushion, out of the way.</summary>
    private static void ClearTable(MatchDriver driver, params int[] keep)
    {
        // The balls stand 0.55 apart, from x = -3.65 for ball 1 to 4.05 for ball 15. The cue ball
        // is not moved, so a test places it itself.
        for (var n = 1; n <= 15; n++)
            if (!keep.Contains(n)) driver.PlaceBall(n, -4.2f + 0.55f * n, TableGeometry.CushionBottom + 0.3f);
    }

    [Fact]
    public void Aiming_into_a_pocket_mouth_moves_the_guide_to_where_the_cue_ball_would_drop()
    {
        var f = new GameSceneFixture();
        var driver = new MatchDriver(f.World);
        ClearTable(driver, 1);
        driver.PlaceBall(0, -3f, -0.65f);
        driver.PlaceBall(1, 0f, -0.65f);
        driver.AimAt(0);
        // The line ends at the cue ball's centre on contact, 0.38 short of ball 1's centre at x =
        // 0.
        Assert.Equal(-0.38f, Point(f, "Line", 1).X, 2);

        var pocket = TableGeometry.Pockets[1];
        // The vector from the cue ball at (-3, -0.65) to the pocket, hence the added 3 and 0.65.
        var toPocket = new Vector2(pocket.X + 3f, pocket.Y + 0.65f);
        driver.AimAt(MathF.Atan2(toPocket.Y, toPocket.X) * Mathf.Rad2Deg);
        var end = Point(f, "Line", 1);
        var ring = f.Host.Require("Circle").Transform.Position;
        Assert.Equal(end.X, ring.X, 3);
        Assert.Equal(end.Y, ring.Y, 3);
        // On the aim line, near the pocket, and not beyond the cushion line.
        Assert.True(Vector2.Distance(new Vector2(end.X, end.Y), new Vector2(pocket.X, pocket.Y)) < 1.0f, $"guide ends at {end}");
        Assert.True(end.X >= TableGeometry.CushionLeft && end.Y <= TableGeometry.CushionTop);
        // The earlier aim met ball 1, so the flag must be cleared by aiming anew.
        Assert.False(f.Cue.ballCollideFirst);
    }

    [Fact]
    public void The_object_ball_line_stops_where_that_ball_meets_another()
    {
        var f = new GameSceneFixture();
        var driver = new MatchDriver(f.World);
        ClearTable(driver, 1, 2);
        driver.PlaceBall(0, -3f, -0.65f);
        driver.PlaceBall(1, 0f, -0.65f);
        driver.PlaceBall(2, 0.9f, -0.65f);
        driver.AimAt(0);
        Assert.True(f.Cue.ballCollideFirst);
        // Centres are two radii apart when balls touch, so ball 1's path ends that far before ball
        // 2.
        Assert.Equal(0.9f - 2 * TableGeometry.BallRadius, Point(f, "Line3", 1).X, 3);
    }

    [Fact]
    public void No_guide_line_reaches_over_the_rails_in_any_direction()
    {
        var f = new GameSceneFixture(setUp: gm => gm.cueAim = 10);
        var driver = new MatchDriver(f.World);
        f.Host.Frames(3);
        driver.PlaceBall(0, 4.9f, 1.5f);
        // Steps of 7 degrees give 52 directions, and both ends of all three lines are checked in
        // each.
        for (var degrees = 0; degrees < 360; degrees += 7)
        {
            driver.AimAt(degrees);
            foreach (var line in new[] { "Line", "Line2", "Line3" })
                for (var i = 0; i < 2; i++)
                {
                    var p = Point(f, line, i);
                    Assert.InRange(p.X, TableGeometry.CushionLeft, TableGeometry.CushionRight);
                    Assert.InRange(p.Y, TableGeometry.CushionBottom, TableGeometry.CushionTop);
                }
        }
    }
}
