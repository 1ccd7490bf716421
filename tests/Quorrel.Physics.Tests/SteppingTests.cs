/*
 * Checks that stepping holds up under stress: no tunnelling or lasting overlap, repeatable
 * results, and an end to all motion. Scramble builds the violent scene that two of the tests
 * share; the others set up a single overlap and a full break. Positions are checked between steps,
 * so a fault that later steps would hide still fails.
 */
using Quorrel.Table;
using static Quorrel.Physics.Tests.Worlds;

namespace Quorrel.Physics.Tests;

public class SteppingTests
{
    /// <summary>Eight balls in a closed box, the first at 700 units/s (20 times the strongest stroke).</summary>
    private static PhysicsWorld Scramble(out List<PhysicsBall> balls)
    {
        var world = Box();
        balls = [];
        // The balls stand 0.8 apart in x and cycle through y = -0.4, -0.03 and 0.34, so they start
        // clear of each other but off a common line.
        for (int i = 0; i < 8; i++) balls.Add(world.Ball(-3 + 0.8 * i, 0.37 * (i % 3) - 0.4, "Ball" + i));
        balls[0].PreciseVelocity = new Vec3d(700 * Math.Cos(0.3), 700 * Math.Sin(0.3), 0);
        balls[0].PreciseAngularVelocity = new Vec3d(40, -90, 120);
        return world;
    }

    [Fact]
    public void NothingTunnelsOrOverlapsEvenAtTwentyTimesTheStrongestStroke()
    {
        var world = Scramble(out var balls);
        for (int step = 0; step < 400; step++)
        {
            // At 700 units/s the first ball covers up to 3.5 units in one step of 1/200 s, far
            // more than a ball's width in a box 10 by 5.
            world.Step(Step);
            for (int i = 0; i < balls.Count; i++)
            {
                var p = balls[i].PrecisePosition;
                Assert.InRange(p.X, -5 + R - 1e-6, 5 - R + 1e-6);
                Assert.InRange(p.Y, -2.5 + R - 1e-6, 2.5 - R + 1e-6);
                for (int j = i + 1; j < balls.Count; j++)
                {
                    double gap = (balls[j].PrecisePosition - p).PlanarLength - 2 * R;
                    Assert.True(gap > -1e-5, $"balls {i} and {j} overlap by {-gap} after step {step}");
                }
            }
        }
        // Without many contacts the checks above would pass while proving little.
        Assert.True(world.ContactCount > 50);
        Assert.Equal(0, world.SaturatedSteps);
    }

    [Fact]
    public void SameInputsGiveBitIdenticalResults()
    {
        // Each run builds its own world, so nothing carries over. The event list is part of the
        // text, so a change in the order of events fails as well as a change in motion.
        static string Run()
        {
            var world = Scramble(out var balls);
            var events = new List<PhysicsEvent>();
            for (int step = 0; step < 300; step++)
            {
                world.Step(Step);
                world.DrainEvents(events);
            }
            return string.Join(";", balls.Select(b => $"{b.PrecisePosition}{b.PreciseVelocity}{b.PreciseAngularVelocity}"))
                + string.Join(";", events.Select(e => $"{e.Time:R}{e.Ball.Tag}{e.OtherTag}"));
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void ATeleportIntoAnotherBallIsPushedApartByTheNextStep()
    {
        var world = Cloth();
        var a = world.Ball(0, 0);
        var b = world.Ball(1, 0);
        b.PrecisePosition = new Vec3d(0.1, 0.05, 0);
        world.Step(Step);
        // The centres were about 0.112 apart. The overlap is removed by moving the balls, not by
        // an impulse, so the untouched ball must keep a velocity of exactly zero.
        Assert.True((b.PrecisePosition - a.PrecisePosition).PlanarLength >= 2 * R - ContactTimes.Tolerance);
        Assert.Equal(Vec3d.Zero, a.PreciseVelocity);
    }

    [Fact]
    public void AFullRackBrokenAtTheStrongestStrokeComesToRestWithNothingOverlapping()
    {
        var world = Worlds.Table();
        var cue = world.Ball(-2.7356, StandardTable.CentreY, "WhiteBall");
        var rack = new List<PhysicsBall> { cue };
        double d = 2 * R;
        for (int row = 0, n = 1; row < 5; row++)
            for (int column = 0; column <= row; column++, n++)
                rack.Add(world.Ball(2.7065 + 0.9 * d * row, StandardTable.CentreY + R * row - d * column, "Ball" + n));
        cue.PreciseVelocity = new Vec3d(33, 0.05, 0);

        var events = world.RunToRest(limit: 120, afterStep: () =>
        {
            var onTable = rack.Where(b => b.IsOnTable).ToList();
            for (int i = 0; i < onTable.Count; i++)
                for (int j = i + 1; j < onTable.Count; j++)
                    Assert.True((onTable[i].PrecisePosition - onTable[j].PrecisePosition).PlanarLength > 2 * R - 1e-5);
        });

        // RunToRest also stops at its limit, so a time below 120 shows that it ended because the
        // balls came to rest.
        Assert.True(world.Time < 120);
        Assert.All(rack.Where(b => b.IsOnTable), b =>
        {
            Assert.Equal(Vec3d.Zero, b.PreciseVelocity);
            Assert.Equal(Vec3d.Zero, b.PreciseAngularVelocity);
        });
        Assert.Contains(events, e => e.OtherTag == "bumper");
    }
}
