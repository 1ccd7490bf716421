/*
 * Checks the two spatial queries of PhysicsWorld, the swept circle and the circle overlap, against
 * distances worked out by hand. No test takes a step, so the queries must see balls, cushions and
 * pockets as soon as they are added. Layer masks hold one bit per layer, and balls from the helper
 * sit on layer 8 unless told otherwise.
 */
using System.Numerics;
using static Quorrel.Physics.Tests.Worlds;

namespace Quorrel.Physics.Tests;

public class QueryTests
{
    private static readonly float Radius = (float)R;

    [Fact]
    public void SweepStopsWhereTheCircleFirstTouchesABall()
    {
        var world = Box();
        var cue = world.Ball(0, 0, "WhiteBall");
        var target = world.Ball(2, 0.2, "Ball1");

        // The direction has length 3, yet the hit distance below is in world units, so the sweep
        // does not scale with it.
        Assert.True(world.SphereCast(cue.Position, new Vector3(3, 0, 0), Radius, 10, PhysicsWorld.AllLayers, out var hit));
        // The circles touch when their centres are 2R apart. With the target 0.2 off the line, the
        // centre stops √(4R² − 0.2²) short of x = 2.
        double expected = 2 - Math.Sqrt(4 * R * R - 0.04);
        Assert.Same(target, hit.Collider);
        Assert.Equal(expected, hit.Distance, 1e-5);
        Assert.Equal((float)expected, hit.Centre.X, 1e-5f);
        var normal = Vector3.Normalize(hit.Centre - target.Position);
        Assert.True(Vector3.Distance(normal, hit.Normal) < 1e-5f);
        Assert.True(Vector3.Distance(hit.Centre - normal * Radius, hit.Point) < 1e-5f);
    }

    [Fact]
    public void SweepMeetsCushionsAndSkipsTriggersMaskedLayersAndWhatItStartsIn()
    {
        var world = Box();
        world.AddPocket(new Vector2(2, 0), 0.4f, "Pot1");
        var cue = world.Ball(0, 0, "WhiteBall");
        world.Ball(3, 0, "Ball1", layer: 8);

        // The mask leaves out layer 8: the sweep starts inside the cue ball and passes the pocket and Ball1.
        int mask = ~(1 << 8);
        Assert.True(world.SphereCast(cue.Position, Vector3.UnitX, Radius, 10, mask, out var hit));
        Assert.IsType<CushionSegment>(hit.Collider);
        Assert.Equal("bumper", hit.Collider.Tag);
        Assert.Equal(5 - R, hit.Distance, 1e-5);
        Assert.Equal(new Vector3(-1, 0, 0), hit.Normal);

        // With layer 8 back in, the cue ball is skipped only because the sweep starts inside it,
        // and Ball1 is the first hit.
        Assert.True(world.SphereCast(cue.Position, Vector3.UnitX, Radius, 10, PhysicsWorld.AllLayers, out hit));
        Assert.Equal("Ball1", hit.Collider.Tag);
        // A range of 2 ends before the touching distance 3 − 2R.
        Assert.False(world.SphereCast(cue.Position, Vector3.UnitX, Radius, 2, PhysicsWorld.AllLayers, out _));
    }

    [Fact]
    public void OverlapCircleFindsTheBallsItTouchesOnTheLayersAsked()
    {
        var world = Cloth();
        var a = world.Ball(0, 0, "a", layer: 8);
        var b = world.Ball(0.5, 0, "b", layer: 8);
        world.Ball(1.5, 0, "far", layer: 8);
        var other = world.Ball(0, 0.5, "other", layer: 3);

        // The ball named other is √(0.2² + 0.5²) ≈ 0.54 from the circle's centre, beyond 0.4, so a
        // ball counts once its edge is reached. The result is compared in order of creation.
        Assert.Equal([a, b, other], world.OverlapCircle(new Vector3(0.2f, 0, 0), 0.4f, PhysicsWorld.AllLayers));
        Assert.Equal([a, b], world.OverlapCircle(new Vector3(0.2f, 0, 0), 0.4f, 1 << 8));
    }
}
