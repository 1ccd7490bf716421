/*
 * Checks what a stepped world reports: which events come out, in what order and where, and which
 * contacts stay silent for a potted ball or for layers that ignore each other. Each test builds
 * its own world, sets velocities and advances it with Step. DrainEvents gathers the reports in a
 * list kept across steps, while PendingEvents shows those not yet drained. The tests sink a ball
 * themselves, by calling Pot once its TriggerEnter arrives.
 */
using System.Numerics;
using Quorrel.Table;
using static Quorrel.Physics.Tests.Worlds;

namespace Quorrel.Physics.Tests;

public class EventTests
{
    [Fact]
    public void ContactsAndTriggersAreReportedInTimeOrderWithTheOtherSidesTag()
    {
        var world = Cloth();
        // Cushion, pocket and balls share the line y = 0, so the object ball is struck, crosses
        // the whole pocket and then meets the cushion. Pot is not called here, so the ball rolls
        // out again and a TriggerExit follows.
        world.AddCushion(new Vector2(3, -2), new Vector2(3, 2));
        world.AddPocket(new Vector2(2, 0), 0.3f, "Pot1");
        var cue = world.Ball(0, 0, "WhiteBall");
        var ball = world.Ball(1, 0, "Ball1");
        cue.PreciseVelocity = new Vec3d(4, 0, 0);
        var events = new List<PhysicsEvent>();
        for (int i = 0; i < 600; i++)
        {
            world.Step(Step);
            world.DrainEvents(events);
        }

        // The run lasts 3 s (600 steps of 1/200 s) and may report more than these five. One
        // contact between balls gives two events, one from each ball's side.
        var first = events.Take(5).Select(e => (e.Kind, e.Ball.Tag, e.OtherTag)).ToList();
        Assert.Equal(
        [
            (PhysicsEventKind.CollisionEnter, "WhiteBall", "Ball1"),
            (PhysicsEventKind.CollisionEnter, "Ball1", "WhiteBall"),
            (PhysicsEventKind.TriggerEnter, "Ball1", "Pot1"),
            (PhysicsEventKind.TriggerExit, "Ball1", "Pot1"),
            (PhysicsEventKind.CollisionEnter, "Ball1", "bumper"),
        ], first);
        Assert.Equal(events.Select(e => e.Time).Order(), events.Select(e => e.Time));

        // A normal points from the other side towards the reporting ball, so the two reports of
        // one contact have opposite signs.
        Assert.Equal(new Vector3(-1, 0, 0), events[0].Normal);
        Assert.Equal(new Vector3(1, 0, 0), events[1].Normal);
        Assert.Equal(1 - R, events[0].Point.X, 1e-5);
        Assert.Equal(events[0].Time, events[1].Time);
        // A trigger fires as the ball's centre crosses the pocket's circle: 2 - 0.3 = 1.7 going
        // in, 2 + 0.3 = 2.3 coming out.
        Assert.Equal(1.7, events[2].Point.X, 1e-5);
        Assert.Equal(2.3, events[3].Point.X, 1e-5);
        Assert.Equal(new Vector3(-1, 0, 0), events[4].Normal);
        Assert.Equal(3, events[4].Point.X, 1e-6);
    }

    [Fact]
    public void ARewoundWorldStartsAtTimeZeroWithNothingPendingAndNoBallInAPocket()
    {
        var world = Cloth();
        world.AddPocket(new Vector2(0, 0), 0.3f, "Pot1");
        world.Ball(0, 0, "Ball1");
        world.Step(Step);
        world.Step(Step);
        // The ball starts inside the pocket, so the first step reports the entry at time 0. The
        // second step adds nothing, as staying inside is no new entry.
        Assert.Equal([(PhysicsEventKind.TriggerEnter, 0.0)], world.PendingEvents.Select(e => (e.Kind, e.Time)));

        world.Rewind();
        Assert.Equal(0, world.Time);
        Assert.Empty(world.PendingEvents);
        // The ball lies in the pocket as at the start, so the rewound world sees it come in again.
        world.Step(Step);
        Assert.Equal([(PhysicsEventKind.TriggerEnter, 0.0)], world.PendingEvents.Select(e => (e.Kind, e.Time)));
    }

    [Fact]
    public void APottedBallMeetsNothingAndPlaysAgainWhenPutBack()
    {
        var world = Worlds.Table();
        var potted = world.Ball(StandardTable.CentreX, StandardTable.CentreY, "Ball3");
        potted.PreciseVelocity = new Vec3d(0, 6, 0);
        var events = new List<PhysicsEvent>();
        while (events.Count == 0)
        {
            world.Step(Step);
            world.DrainEvents(events);
        }
        Assert.Equal((PhysicsEventKind.TriggerEnter, "Pot2"), (events[0].Kind, events[0].OtherTag));
        Pot(potted);
        Assert.Equal(MotionPhase.Free, potted.Phase);

        // A second ball rolls through where the potted one went down.
        var runner = world.Ball(StandardTable.CentreX, StandardTable.CentreY, "Ball4");
        runner.PreciseVelocity = new Vec3d(0, 6, 0);
        events.Clear();
        for (int i = 0; i < 400; i++)
        {
            world.Step(Step);
            world.DrainEvents(events);
            // The runner's TriggerEnter stays in the list for the later steps, so IsOnTable is
            // what keeps Pot from being applied to it again.
            if (runner.IsOnTable && events.Any(e => e.Ball == runner && e.Kind == PhysicsEventKind.TriggerEnter)) Pot(runner);
        }
        Assert.DoesNotContain(events, e => e.Ball == potted || e.Other == potted);
        Assert.False(world.SphereCast(new Vector3(StandardTable.CentreX, 0, 0), Vector3.UnitY, (float)R, 20, PhysicsWorld.AllLayers, out var hit)
            && hit.Collider == potted);
        Assert.Empty(world.OverlapCircle(potted.Position, 1, PhysicsWorld.AllLayers));

        // Put back on the table as the game re-spots a ball, it is struck normally.
        potted.Velocity = Vector3.Zero;
        potted.AngularVelocity = Vector3.Zero;
        // Pot cleared the constraints and set a Z speed of 5; both must be undone or the ball
        // would not keep its height.
        potted.Constraints = BodyConstraints.FreezePositionZ;
        potted.Position = new Vector3(0, -0.69f, -0.24f);
        var striker = world.Ball(-2, -0.69, "WhiteBall");
        striker.PrecisePosition = striker.PrecisePosition with { Z = -0.24 };
        striker.PreciseVelocity = new Vec3d(5, 0, 0);
        events.Clear();
        world.RunToRest();
        world.DrainEvents(events);
        Assert.True(potted.PrecisePosition.X > 0.5);
        Assert.Equal(-0.24, potted.PrecisePosition.Z, 1e-6);
    }

    [Fact]
    public void LayerElevenPassesObjectBallsButMeetsCushions()
    {
        var world = Box();
        world.SetLayerCollision(11, 8, false);
        var cue = world.Ball(-2, 0, "WhiteBall", layer: 11);
        var target = world.Ball(0, 0, "Ball1", layer: 8);
        cue.PreciseVelocity = new Vec3d(8, 0, 0);
        var events = new List<PhysicsEvent>();
        for (int i = 0; i < 400; i++)
        {
            world.Step(Step);
            world.DrainEvents(events);
        }
        Assert.DoesNotContain(events, e => e.OtherTag == "Ball1" || e.OtherTag == "WhiteBall");
        Assert.Contains(events, e => e.Ball == cue && e.OtherTag == "bumper");
        Assert.Equal(new Vec3d(0, 0, 0), target.PrecisePosition);

        // Back on layer 8 the same stroke meets the object ball.
        cue.Layer = 8;
        cue.PrecisePosition = new Vec3d(-2, 0, 0);
        cue.PreciseVelocity = new Vec3d(8, 0, 0);
        // One long step is enough: 2 units at 8 units/s take about 0.25 s of the 0.5 s. The list
        // is not cleared, but the check above found no ball contact in it, so a match must come
        // from this stroke.
        world.Step(0.5);
        world.DrainEvents(events);
        Assert.Contains(events, e => e.Ball == cue && e.OtherTag == "Ball1");
    }
}
