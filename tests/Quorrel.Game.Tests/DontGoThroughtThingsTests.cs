using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Headless;
using Quorrel.Game.Table;
using Quorrel.Table;

namespace Quorrel.Game.Tests;

/// <summary>The sweep guard acts only where the physics lets a ball pass through the layers it guards.</summary>
public class DontGoThroughtThingsTests
{
    /// <summary>
    /// A cue ball sent at 45 units/s (more than a radius per fixed step) at an object ball 0.7 ahead; returns
    /// its x after a few steps.
    /// </summary>
    private static float RunStrike(int cueLayer, bool guarded)
    {
        var host = new HeadlessHost(frameSeconds: 0.005);
        PhysicsScene.Of(host.World).IgnoreLayerCollision(Layers.CueBallFirstFlight, Layers.Balls);
        var target = Ball(host, "Ball1", Layers.Balls, new Vector3(0.7f, 0, 0));
        var cue = Ball(host, "WhiteBall", cueLayer, Vector3.Zero);
        if (guarded) cue.GameObject.AddComponent<DontGoThroughtThings>().layerMask = Layers.Mask(Layers.Default, Layers.Balls);
        host.Frames();
        cue.Velocity = new Vector3(45, 0, 0);
        host.Frames(8);
        Assert.NotNull(target);
        return cue.Position.X;
    }

    private static Rigidbody Ball(HeadlessHost host, string tag, int layer, Vector3 at)
    {
        var obj = host.World.CreateObject(tag);
        obj.Tag = tag;
        obj.Layer = layer;
        obj.Transform.Position = at;
        obj.AddComponent<SphereCollider>().Radius = TableGeometry.BallRadius;
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = 0.0466f;
        body.MaxAngularVelocity = 150;
        return body;
    }

    [Fact]
    public void A_ball_the_physics_meets_moves_exactly_as_the_physics_moves_it()
    {
        Assert.Equal(RunStrike(Layers.Balls, guarded: false), RunStrike(Layers.Balls, guarded: true));
    }

    [Fact]
    public void A_first_flight_step_across_an_object_ball_stops_where_it_meets_the_ball()
    {
        var free = RunStrike(Layers.CueBallFirstFlight, guarded: false);
        var guarded = RunStrike(Layers.CueBallFirstFlight, guarded: true);
        // Unguarded the cue ball passes the object ball; guarded it lost the part of a step beyond the contact.
        Assert.True(free > 0.7f + 0.38f, $"unguarded x {free}");
        Assert.True(guarded < free - 0.05f, $"guarded x {guarded}, unguarded {free}");
    }
}
