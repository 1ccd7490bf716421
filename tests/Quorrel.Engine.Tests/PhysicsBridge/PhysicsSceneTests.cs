/*
 * Exercises the physics bridge on a simple table: balls hitting cushions, balls hitting each
 * other, pockets and moving triggers, and sphere sweeps. One helper builds the table and sets a
 * collision exception between two layers; another adds a ball with a body and a contact log. Tests
 * run a frame, apply a force, a velocity or a new position, step on and read the logs, where the
 * order of entries is the order of contacts.
 */
using System.Numerics;
using Quorrel.Engine.Headless;

namespace Quorrel.Engine.Tests.PhysicsBridge;

public class PhysicsSceneTests
{
    /// <summary>
    /// Turns contacts into strings with the other side's tag, such as "hit bumper" or "enter Pot3".
    /// On a ball it reports the triggers it meets; on a trigger, the balls.
    /// </summary>
    private sealed class ContactLog : Behaviour
    {
        public readonly List<string> Seen = new();
        protected internal override void OnCollisionEnter(Collision collision) => Seen.Add("hit " + collision.Tag);
        protected internal override void OnTriggerEnter(Collider other) => Seen.Add("enter " + other.GameObject.Tag);
        protected internal override void OnTriggerExit(Collider other) => Seen.Add("exit " + other.GameObject.Tag);
    }

    private static (HeadlessHost Host, GameObject Table) MakeTable()
    {
        var host = new HeadlessHost(frameSeconds: 0.01);
        var table = host.World.CreateObject("Table");
        BoxTable.Create(host.World, table.Transform);
        // A ball on the first-flight layer passes through those on the Balls layer but still meets
        // the cushions; the sweep test relies on this.
        PhysicsScene.Of(host.World).IgnoreLayerCollision(Layers.CueBallFirstFlight, Layers.Balls);
        return (host, table);
    }

    private static (Rigidbody Body, ContactLog Log) Ball(HeadlessHost host, string tag, Vector2 at)
    {
        var obj = host.World.CreateObject(tag);
        obj.Tag = tag;
        obj.Layer = Layers.Balls;
        obj.Transform.Position = new Vector3(at, 0);
        obj.AddComponent<SphereCollider>().Radius = 0.19f;
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = 0.047f;
        return (body, obj.AddComponent<ContactLog>());
    }

    [Fact]
    public void A_ball_struck_into_a_cushion_reports_the_bumper_and_comes_to_rest()
    {
        var (host, _) = MakeTable();
        var (cue, log) = Ball(host, "WhiteBall", new Vector2(0, -0.6f));
        host.Frames();
        // The impulse acts at the centre, so it adds no spin by itself. With a mass of 0.047 it
        // gives about 0.5 / 0.047 ≈ 10.6 units per second towards the right cushion.
        cue.AddForceAtPosition(new Vector3(0.5f, 0, 0), cue.Position, ForceMode.Impulse);
        host.RunUntil(() => log.Seen.Count > 0, 5);
        Assert.Equal("hit bumper", log.Seen[0]);
        // A ball of radius 0.19 touches the nose with its centre at 5.203; the limit of 5.213
        // leaves 0.01 of slack.
        Assert.True(cue.Position.X < 5.393f - 0.18f);
        // Rest means exactly zero for both velocities, not merely small values.
        host.RunUntil(() => cue.Velocity == Vector3.Zero && cue.AngularVelocity == Vector3.Zero, 60);
        Assert.Equal(Vector3.Zero, cue.Velocity);
        Assert.Empty(host.World.Errors);
    }

    [Fact]
    public void Balls_meet_each_other_and_a_pot_reports_the_pocket_trigger()
    {
        var (host, _) = MakeTable();
        var (cue, cueLog) = Ball(host, "WhiteBall", new Vector2(3.5f, 1.2f));
        var (obj, objLog) = Ball(host, "Ball1", new Vector2(4.2f, 1.5f));
        host.Frames();
        // The direction is about (0.92, 0.38). Setting the cue ball back 0.8 along it puts it near
        // (3.46, 1.19), leaving a gap of 0.42 between the two surfaces.
        var aim = Vector3.Normalize(new Vector3(5.393f, 1.995f, 0) - obj.Position);
        // Put the cue ball behind the object ball on the line to the corner pocket and stroke.
        cue.Position = obj.Position - aim * 0.8f;
        host.Frames();
        cue.AddForceAtPosition(aim * 0.6f, cue.Position);
        host.RunUntil(() => objLog.Seen.Contains("enter Pot3") || objLog.Seen.Any(s => s.StartsWith("enter Pot")), 5);
        Assert.Equal("hit Ball1", cueLog.Seen[0]);
        Assert.Equal("hit WhiteBall", objLog.Seen[0]);
        Assert.Contains(objLog.Seen, s => s.StartsWith("enter Pot"));
    }

    [Fact]
    public void Sweeps_find_balls_and_cushions_and_layer_11_passes_object_balls()
    {
        var (host, _) = MakeTable();
        var (cue, _) = Ball(host, "WhiteBall", new Vector2(-2, 0));
        Ball(host, "Ball5", new Vector2(0, 0));
        host.Frames();
        var physics = PhysicsScene.Of(host.World);

        Assert.True(physics.SphereCast(cue.Position, 0.19f, Vector3.UnitX, out var hit, 10f));
        Assert.Equal("Ball5", hit.Collider!.GameObject.Tag);
        // The centres are 2 apart and the sweep ends when they are two radii apart, 0.38, so the
        // distance is 1.62.
        Assert.Equal(2 - 0.38f, hit.Distance, 3);

        Assert.True(physics.SphereCast(cue.Position, 0.19f, -Vector3.UnitY, out var down, 10f));
        Assert.Equal("bumper", down.Collider!.GameObject.Tag);
        // Contact would need 1.62 of travel, so a sweep limited to 1 finds nothing.
        Assert.False(physics.SphereCast(cue.Position, 0.19f, Vector3.UnitX, out _, 1f));

        // Ball5 lies straight in the path, yet the first contact must be the cushion behind it.
        cue.GameObject.Layer = Layers.CueBallFirstFlight;
        cue.Velocity = new Vector3(8, 0, 0);
        var seen = cue.GetComponent<ContactLog>()!.Seen;
        host.RunUntil(() => seen.Count > 0, 3);
        Assert.Equal("hit bumper", seen[0]);
    }

    [Fact]
    public void A_moving_trigger_reports_balls_entering_and_leaving()
    {
        var (host, _) = MakeTable();
        Ball(host, "Ball2", new Vector2(0, -0.69f));
        var probe = host.World.CreateObject("Probe");
        probe.Transform.Position = new Vector3(0, -0.69f, 0);
        probe.AddComponent<CircleCollider>().Radius = 0.19f;
        // The probe has no body; it is moved through its transform, and the overlap must still be
        // noticed.
        probe.GetComponent<CircleCollider>()!.IsTrigger = true;
        var log = probe.AddComponent<ContactLog>();
        host.Frames();
        Assert.Equal(["enter Ball2"], log.Seen);
        // One unit away is more than the two radii together, 0.38, so the overlap ends. The full
        // list also shows that "enter" was not repeated.
        probe.Transform.Position = new Vector3(-1, -0.69f, 0);
        host.Frames();
        Assert.Equal(["enter Ball2", "exit Ball2"], log.Seen);
    }
}
