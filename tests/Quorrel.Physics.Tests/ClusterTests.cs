using static Quorrel.Physics.Tests.Worlds;

namespace Quorrel.Physics.Tests;

public class ClusterTests
{
    private static double Offset => Parameters.ContactOffset;

    /// <summary>Cue ball at 10 units/s onto a ball 0.001 away, a bystander beside the object ball at the given gap.</summary>
    private static (PhysicsBall Cue, PhysicsBall Target, PhysicsBall? Bystander, PhysicsWorld World) StunHit(double? bystanderGap)
    {
        var world = Cloth();
        var cue = world.Ball(0, 0, "WhiteBall");
        var target = world.Ball(2 * R + 0.001, 0, "Ball1");
        var bystander = bystanderGap is { } gap ? world.Ball(2 * R + 0.001, 2 * R + gap, "Ball2") : null;
        cue.PreciseVelocity = new Vec3d(10, 0, 0);
        world.Step(0.0002); // the contact comes after 0.1 ms
        return (cue, target, bystander, world);
    }

    [Fact]
    public void ABystanderBeyondTheOffsetLeavesTheExactTwoBallContact()
    {
        var alone = StunHit(null);
        var beside = StunHit(Offset + 0.005);
        Assert.Equal(alone.Cue.PreciseVelocity, beside.Cue.PreciseVelocity);
        Assert.Equal(alone.Target.PreciseVelocity, beside.Target.PreciseVelocity);
        Assert.Equal(alone.Target.PreciseAngularVelocity, beside.Target.PreciseAngularVelocity);
        Assert.Equal(Vec3d.Zero, beside.Bystander!.PreciseVelocity);
        Assert.Equal(0, beside.World.ClusterCount);
    }

    [Fact]
    public void AnIsolatedHeadOnStunHitStillLeavesTheCueBallAlmostStillInsideACluster()
    {
        // The bystander within the offset joins the cluster but lies across the line of the push, so it takes
        // nothing and the compliant solve must give what the exact pair contact gives.
        var alone = StunHit(null);
        var (cue, target, bystander, world) = StunHit(Offset / 2);
        Assert.Equal(1, world.ClusterCount);
        double e = Parameters.BallRestitution;
        Assert.Equal((1 - e) / 2 * 10, cue.PreciseVelocity.X, 1e-2);
        Assert.Equal((1 + e) / 2 * 10, target.PreciseVelocity.X, 1e-2);
        Assert.True(Math.Abs(cue.PreciseVelocity.X) < 0.03 * 10);
        Assert.Equal(alone.Cue.PreciseVelocity.X, cue.PreciseVelocity.X, 1e-3);
        Assert.Equal(alone.Target.PreciseVelocity.X, target.PreciseVelocity.X, 1e-3);
        Assert.Equal(Vec3d.Zero, bystander!.PreciseVelocity);
        Assert.True(bystander.IsSleeping);
    }

    [Fact]
    public void ABallDrivenIntoAFrozenLinePassesItsSpeedToTheLastBall()
    {
        var world = Cloth();
        var cue = world.Ball(0, 0, "WhiteBall");
        var line = Enumerable.Range(0, 3).Select(k => world.Ball(2 * R + 0.001 + 2 * R * k, 0, "Ball" + k)).ToList();
        cue.PreciseVelocity = new Vec3d(10, 0, 0);
        world.Step(0.0002);

        Assert.Equal(1, world.ClusterCount);
        // Not the rigid-body answer (all leaving together at about 0.65 of the speed, the striker bouncing back):
        // the push travels down the line, leaving the first balls almost still.
        Assert.InRange(cue.PreciseVelocity.X, -0.6, 0.6);
        Assert.InRange(line[0].PreciseVelocity.X, -0.6, 1.5);
        Assert.InRange(line[1].PreciseVelocity.X, -0.6, 1.5);
        Assert.InRange(line[2].PreciseVelocity.X, 8.5, 9.8);
        double momentum = cue.PreciseVelocity.X + line.Sum(b => b.PreciseVelocity.X);
        Assert.Equal(10, momentum, 0.05); // the cloth takes a little in 0.2 ms
    }

    public static TheoryData<string, double, double, double> SolverCases() => new()
    {
        // layout, speed, angle of approach (degrees), spin (rad/s)
        { "rack", 33, 0, 0 },
        { "rack", 33, 3, 150 },
        { "rack", 700, -8, -150 },
        { "triangle", 5, 10, 60 },
        { "line", 12, 30, 100 },
        { "line", 0.01, 0, 0.05 },
    };

    [Theory]
    [MemberData(nameof(SolverCases))]
    public void AClusterSolveAddsNoEnergyKeepsMomentumAndLeavesNothingApproaching(string layout, double speed, double angleDegrees, double spin)
    {
        double mass = 0.17, inertia = 0.4 * mass * R * R;
        var positions = Layout(layout);
        double a = angleDegrees * Math.PI / 180;
        int count = positions.Count;
        var bodies = new ContactResolver.Body[count];
        for (int k = 0; k < count; k++) bodies[k] = new ContactResolver.Body { InverseMass = 1 / mass, InverseInertia = 1 / inertia };
        // The striker touches the first ball, coming from the given angle with top and side spin.
        var towards = new Vec3d(Math.Cos(a), Math.Sin(a), 0);
        positions.Insert(0, positions[0] - towards * (2 * R));
        bodies = [new ContactResolver.Body { V = towards * speed, W = new Vec3d(-spin * towards.Y, spin * towards.X, spin / 2), InverseMass = 1 / mass, InverseInertia = 1 / inertia }, .. bodies];
        count++;

        var contacts = new List<ClusterContact>();
        for (int q = 1; q < count; q++)
            for (int p = 0; p < q; p++)
            {
                var d = positions[q] - positions[p];
                if (d.PlanarLength - 2 * R <= Offset) contacts.Add(new ClusterContact(p, q, d / d.PlanarLength));
            }
        var radii = Enumerable.Repeat(R, count).ToArray();
        double energyBefore = bodies.Sum(b => Energy(mass, inertia, b.V, b.W));
        var momentumBefore = bodies.Aggregate(Vec3d.Zero, (sum, b) => sum + b.V * mass);

        var impulses = new double[contacts.Count];
        ClusterContactSolver.Solve(bodies, radii, contacts.ToArray(), impulses, new ContactResolver.Body[count], new double[3 * contacts.Count], Parameters);

        double energyAfter = bodies.Sum(b => Energy(mass, inertia, b.V, b.W));
        var momentumAfter = bodies.Aggregate(Vec3d.Zero, (sum, b) => sum + b.V * mass);
        Assert.True(energyAfter <= energyBefore, $"{energyBefore} -> {energyAfter}");
        Assert.True(energyAfter < 0.99 * energyBefore, "an impact loses energy");
        Assert.Equal(0, (momentumAfter - momentumBefore).Length, 1e-9 * speed);
        Assert.All(impulses, i => Assert.True(i >= 0));
        foreach (var c in contacts)
            Assert.True((bodies[c.B].V - bodies[c.A].V).Dot(c.Normal) > -1e-9 * speed, $"contact {c} still approaches");
        Assert.True(bodies.Skip(1).Count(b => b.V.Length > 0.01 * speed) >= Math.Min(count - 1, 3), "the push spreads through the cluster");
    }

    private static List<Vec3d> Layout(string name)
    {
        double d = 2 * R;
        return name switch
        {
            // The game's rack: rows 0.9 diameters apart, balls of a row touching.
            "rack" => [.. from row in Enumerable.Range(0, 5) from column in Enumerable.Range(0, row + 1)
                          select new Vec3d(0.9 * d * row, R * row - d * column, 0)],
            "triangle" => [new(0, 0, 0), new(d * Math.Sqrt(0.75), R, 0), new(d * Math.Sqrt(0.75), -R, 0)],
            _ => [new(0, 0, 0), new(d, 0, 0), new(2 * d, 0, 0), new(3 * d, 0, 0)],
        };
    }
}
