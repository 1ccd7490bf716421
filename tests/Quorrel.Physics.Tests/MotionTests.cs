/*
 * Compares the motion of single balls on bare cloth with the closed formulas for a solid sphere
 * that slides, rolls, spins and stops. A test sets velocities or applies an impulse, steps the
 * world by a computed time and reads the phase and the precise state. Because a step may have any
 * length, the tests stop just before and just after a predicted change of phase, which must happen
 * at its own time inside a step. The cloth lies on the +z side of the ball, which fixes the signs
 * of the spins.
 */
using static Quorrel.Physics.Tests.Worlds;

namespace Quorrel.Physics.Tests;

public class MotionTests
{
    [Theory]
    [InlineData(1.0)]
    [InlineData(6.0)]
    [InlineData(33.0)]
    public void CentreHitSlidesThenRollsAtFiveSevenths(double speed)
    {
        var world = Cloth();
        var ball = world.Ball(0, 0);
        ball.Mass = 0.06;
        ball.AddImpulseAtPoint(new Vec3d(speed * 0.06, 0, 0), ball.PrecisePosition);

        double mu = Parameters.SlidingFriction;
        // Friction slows the ball by mu·G while it builds up spin; the slip ends when the speed
        // has dropped to 5/7 of its start, after 2v/(7·mu·G). Putting that time into vt −
        // mu·G·t²/2 gives the distance 12v²/(49·mu·G).
        double slideTime = 2 * speed / (7 * mu * G);
        double slideDistance = 12 * speed * speed / (49 * mu * G);
        world.Step(slideTime - 1e-7);
        Assert.Equal(MotionPhase.Sliding, ball.Phase);
        world.Step(2e-7);

        Assert.Equal(MotionPhase.Rolling, ball.Phase);
        Assert.Equal(slideDistance, ball.PrecisePosition.X, 1e-5);
        Assert.Equal(5.0 / 7 * speed, ball.PreciseVelocity.X, 1e-5);
        // Without slip at the +z contact point, a ball moving along +x turns about −y at v/R.
        Assert.Equal(-ball.PreciseVelocity.X / R, ball.PreciseAngularVelocity.Y, 1e-9);
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(4.0)]
    public void RollingBallStopsAfterItsRollingDistanceWithVelocitiesExactlyZero(double speed)
    {
        var world = Cloth();
        var ball = world.Ball(0, 0);
        ball.PreciseVelocity = new Vec3d(0, speed, 0);
        // A ball moving along +y rolls with positive x spin. With this matching pair the phase
        // reads Rolling before a step is taken.
        ball.PreciseAngularVelocity = new Vec3d(speed / R, 0, 0);
        Assert.Equal(MotionPhase.Rolling, ball.Phase);

        double deceleration = Parameters.RollingFriction * G;
        world.Step(speed / deceleration - 1e-6);
        Assert.Equal(MotionPhase.Rolling, ball.Phase);
        world.Step(2e-6);

        Assert.Equal(speed * speed / (2 * deceleration), ball.PrecisePosition.Y, 1e-6);
        // The comparison is exact: a stopped ball must have no tiny remainder of speed, or it
        // would not count as asleep.
        Assert.Equal(Vec3d.Zero, ball.PreciseVelocity);
        Assert.Equal(Vec3d.Zero, ball.PreciseAngularVelocity);
        Assert.True(ball.IsSleeping);
    }

    [Fact]
    public void SpinAboutTheVerticalDecaysLinearlyAndThenRests()
    {
        var world = Cloth();
        var ball = world.Ball(0, 0);
        ball.PreciseAngularVelocity = new Vec3d(0, 0, -20);
        double stop = 20 / Parameters.SpinDeceleration;

        world.Step(stop / 2);
        Assert.Equal(MotionPhase.Spinning, ball.Phase);
        Assert.Equal(-10, ball.PreciseAngularVelocity.Z, 1e-9);
        Assert.Equal(Vec3d.Zero, ball.PrecisePosition);
        world.Step(stop / 2 + 1e-6);
        Assert.Equal(MotionPhase.Resting, ball.Phase);
        Assert.Equal(Vec3d.Zero, ball.PreciseAngularVelocity);
    }

    [Fact]
    public void BackSpinDrawsTheBallBack()
    {
        var world = Cloth();
        var ball = world.Ball(0, 0);
        ball.PreciseVelocity = new Vec3d(2, 0, 0);
        // Rolling at 2 units/s would need −2/R, so this is four times that spin the wrong way
        // round. Sliding ends at (5·2 − 2·8)/7 = −6/7 units/s, and the ball rolls back past its
        // start.
        ball.PreciseAngularVelocity = new Vec3d(0, 4 * 2 / R, 0); // strong bottom spin
        world.RunToRest();
        Assert.True(ball.PrecisePosition.X < 0, $"ended at {ball.PrecisePosition}");
    }

    [Fact]
    public void ImpulseAtAPointAddsSpinFromTheOffsetAndRespectsTheLimitAndTheFreeze()
    {
        var world = Cloth();
        var ball = world.Ball(0, 0);
        ball.Mass = 2;
        // Above the centre (towards −z, away from the cloth) and to the right of a +x stroke.
        ball.AddImpulseAtPoint(new Vec3d(1, 0, 0.5), new Vec3d(0, -0.05, -0.1));
        double inertia = 0.4 * 2 * R * R;
        Assert.Equal(new Vec3d(0.5, 0, 0), ball.PreciseVelocity); // z of the impulse dropped on the table
        var w = ball.PreciseAngularVelocity;
        // Spin is offset × impulse / inertia, here (−0.025, −0.1, 0.05) / inertia. The z part of
        // the impulse is dropped from the velocity but still counts in the x spin.
        var expected = new Vec3d(0, -0.05, -0.1).Cross(new Vec3d(1, 0, 0.5)) / inertia;
        Assert.Equal(expected.X, w.X, 1e-9);
        Assert.Equal(expected.Y, w.Y, 1e-9);
        Assert.Equal(expected.Z, w.Z, 1e-9);
        Assert.True(w.Y < 0, "a hit above the centre of a +x stroke gives top spin");

        // A stroke direction normalised from a zero vector must not poison the world.
        Assert.Throws<ArgumentException>(() => ball.AddImpulseAtPoint(new System.Numerics.Vector3(float.NaN, 0, 0), ball.Position));
        Assert.Equal(new Vec3d(0.5, 0, 0), ball.PreciseVelocity);

        // CreateBall is called directly because the Ball helper raises the spin limit to 150, and
        // this check needs the default of 7. The limit caps the length of the spin vector.
        var limited = world.CreateBall(new Vec3d(2, 0, 0));
        Assert.Equal(7, limited.MaxAngularVelocity);
        limited.AddImpulseAtPoint(new Vec3d(1, 0, 0), new Vec3d(2, 0, -0.15));
        Assert.Equal(7, limited.PreciseAngularVelocity.Length, 1e-9);
    }

    [Fact]
    public void SleepStopsABallAndAWriteOrContactWakesIt()
    {
        var world = Cloth();
        var a = world.Ball(0, 0);
        var b = world.Ball(1, 0);
        a.PreciseVelocity = new Vec3d(3, 0, 0);
        a.Sleep();
        Assert.True(a.IsSleeping);
        Assert.Equal(Vec3d.Zero, a.PreciseVelocity);
        world.Step(0.1);
        Assert.Equal(Vec3d.Zero, a.PrecisePosition);

        // Writing a velocity is enough to wake the ball; no separate call is needed.
        a.PreciseVelocity = new Vec3d(3, 0, 0);
        Assert.False(a.IsSleeping);
        world.Step(0.3);
        Assert.False(b.IsSleeping);
        Assert.True(b.PrecisePosition.X > 1);
    }
}
