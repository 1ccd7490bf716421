using static Quorrel.Physics.Tests.Worlds;

namespace Quorrel.Physics.Tests;

public class ContactTests
{
    [Fact]
    public void HeadOnStunHitLeavesTheCueBallAlmostStill()
    {
        var world = Cloth();
        var cue = world.Ball(0, 0, "WhiteBall");
        var target = world.Ball(2 * R + 0.001, 0, "Ball1");
        cue.PreciseVelocity = new Vec3d(10, 0, 0); // no spin yet: a stun hit
        world.Step(0.0002); // the contact comes after 0.1 ms

        double e = Parameters.BallRestitution;
        Assert.Equal((1 - e) / 2 * 10, cue.PreciseVelocity.X, 1e-2);
        Assert.Equal((1 + e) / 2 * 10, target.PreciseVelocity.X, 1e-2);
        Assert.True(Math.Abs(cue.PreciseVelocity.X) < 0.03 * 10);
        Assert.Equal(0, target.PreciseVelocity.Y, 1e-9);
    }

    [Fact]
    public void CutShotThrowsTheObjectBallOffTheLineOfCentres()
    {
        var world = Cloth();
        var cue = world.Ball(0, 0);
        // Half-ball hit: the line of centres at contact is 30° off the cue ball's path.
        var target = world.Ball(1.0, R, "Ball1");
        cue.PreciseVelocity = new Vec3d(3, 0, 0);
        var events = new List<PhysicsEvent>();
        while (events.Count == 0)
        {
            world.Step(Step);
            world.DrainEvents(events);
        }
        var normal = events[0].Normal; // from the object ball to the cue ball, for the cue ball's report
        double lineOfCentres = Math.Atan2(-normal.Y, -normal.X);
        var v = target.PreciseVelocity;
        double throwDegrees = (lineOfCentres - Math.Atan2(v.Y, v.X)) * 180 / Math.PI;
        // Friction drags the object ball along the cue ball's path (towards +x, so clockwise here).
        Assert.InRange(throwDegrees, 0.5, 6);
    }

    [Theory]
    [InlineData(false, 0.0)]
    [InlineData(false, 45.0)]
    [InlineData(true, 0.0)]
    [InlineData(true, 45.0)]
    public void CushionReturnsAboutItsRestitutionOfTheNormalSpeed(bool rolling, double angleDegrees)
    {
        var world = Box();
        var ball = world.Ball(4.9 - R, 0);
        double a = angleDegrees * Math.PI / 180;
        var v = new Vec3d(5 * Math.Cos(a), 5 * Math.Sin(a), 0);
        ball.PreciseVelocity = v;
        if (rolling) ball.PreciseAngularVelocity = new Vec3d(v.Y / R, -v.X / R, 0);
        var events = new List<PhysicsEvent>();
        double before = 0;
        while (events.Count == 0)
        {
            before = ball.PreciseVelocity.X;
            world.Step(0.0005);
            world.DrainEvents(events);
        }
        Assert.Equal("bumper", events[0].OtherTag);
        double ratio = -ball.PreciseVelocity.X / before;
        // e = 0.85 acts along the contact normal, which leans into the cloth; friction at the nose then takes a
        // little from the rebound of a stun ball and adds some to that of a ball with top spin.
        Assert.InRange(ratio, 0.8, 0.95);
    }

    [Fact]
    public void SideSpinChangesTheCushionRebound()
    {
        double Rebound(double sideSpin)
        {
            var world = Box();
            var ball = world.Ball(4.0, 0);
            ball.PreciseVelocity = new Vec3d(4, 0, 0);
            ball.PreciseAngularVelocity = new Vec3d(0, -4 / R, sideSpin);
            var events = new List<PhysicsEvent>();
            while (events.Count == 0)
            {
                world.Step(0.0005);
                world.DrainEvents(events);
            }
            return ball.PreciseVelocity.Y;
        }

        Assert.Equal(0, Rebound(0), 1e-9);
        Assert.True(Math.Abs(Rebound(40)) > 0.5, $"side spin gave {Rebound(40)}");
        Assert.Equal(Rebound(40), -Rebound(-40), 1e-9);
    }

    public static TheoryData<double, double, double, double> ContactCases() => new()
    {
        // approach speed, cut angle (degrees), top/back spin (rad/s), side spin (rad/s)
        { 1, 0, 0, 0 },
        { 33, 0, 170, 0 },
        { 33, 45, -170, 60 },
        { 700, 80, 150, -150 },
        { 0.01, 30, 5, 5 },
        { 5, 89, 0, 140 },
    };

    [Theory]
    [MemberData(nameof(ContactCases))]
    public void NoContactAddsEnergy(double speed, double cutDegrees, double roll, double side)
    {
        var p = Parameters;
        double cut = cutDegrees * Math.PI / 180;
        var normal = new Vec3d(Math.Cos(cut), Math.Sin(cut), 0);
        var v = new Vec3d(speed, 0, 0);
        var w = new Vec3d(0, roll, side);
        double mass = 0.06, inertia = 0.4 * mass * R * R;

        var a = new ContactResolver.Body { V = v, W = w, InverseMass = 1 / mass, InverseInertia = 1 / inertia };
        var b = new ContactResolver.Body { V = Vec3d.Zero, W = new Vec3d(side, 0, -roll), InverseMass = 1 / mass, InverseInertia = 1 / inertia };
        double before = Energy(mass, inertia, a.V, a.W) + Energy(mass, inertia, b.V, b.W);
        ContactResolver.BallBall(ref a, R, ref b, R, normal, p);
        double after = Energy(mass, inertia, a.V, a.W) + Energy(mass, inertia, b.V, b.W);
        Assert.True(after <= before * (1 + 1e-12), $"ball-ball {before} -> {after}");

        var ball = new ContactResolver.Body { V = v, W = w, InverseMass = 1 / mass, InverseInertia = 1 / inertia };
        before = Energy(mass, inertia, ball.V, ball.W);
        ContactResolver.Cushion(ref ball, R, -normal, p);
        after = Energy(mass, inertia, ball.V, ball.W);
        Assert.True(after <= before * (1 + 1e-12), $"cushion {before} -> {after}");
    }
}
