using System.Numerics;
using Quorrel.Engine.Rendering;
using Quorrel.Game.Scenes;
using Quorrel.Table;

namespace Quorrel.Game.Tests;

/// <summary>What a player sees of a potted ball: it drops into the hole and shows next in the return channel.</summary>
public class PocketDropTests
{
    [Fact]
    public void A_fast_potted_ball_drops_into_the_hole_and_never_crosses_the_rail()
    {
        var f = new GameSceneFixture(setUp: gm => gm.ballsStriked = true);
        f.Host.Frames(3);
        var driver = new MatchDriver(f.World);
        // The 3 sent hard into the top-right pocket.
        driver.PlaceBall(3, 4.6f, 1.2f);
        var pocket = TableGeometry.Pockets[3];
        var body = f.Ball(3).GetComponent<Engine.Rigidbody>()!;
        body.Velocity = Vector3.Normalize(new Vector3(pocket.X - 4.6f, pocket.Y - 1.2f, 0)) * 30f;
        var mesh = f.Ball(3).GetComponent<BallRenderer>()!;

        var hidden = false;
        for (var i = 0; i < 90 && !hidden; i++)
        {
            f.Host.Frames();
            var p = f.Ball(3).Transform.Position;
            if (mesh.Enabled) Assert.True(Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(pocket.X, pocket.Y)) < TableGeometry.PocketRadius + 0.3f, $"visible at {p}");
            hidden = f.Sensor(3).poted && !mesh.Enabled;
        }
        Assert.True(hidden, "the ball was hidden in the pocket");
        Assert.True(f.Sensor(3).poted);

        // It shows again in the return channel, outside the rail, at its full size.
        Assert.True(f.Host.RunUntil(() => mesh.Enabled, 6));
        var at = f.Ball(3).Transform.Position;
        Assert.True(at.X > TableGeometry.CushionRight + TableGeometry.RailWidth + 0.3f, $"channel at x {at.X}");
        Assert.Equal(TableGeometry.BallRadius, mesh.Radius);
    }
}
