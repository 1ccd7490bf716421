using System.Security.Cryptography;
using Quorrel.Table;
using static Quorrel.Physics.Tests.Worlds;

namespace Quorrel.Physics.Tests;

/// <summary>
/// A deliberate alarm for any change to what the physics computes: one fixed break, run to rest, hashed down to
/// the bits of every event and of every ball's final state. Any change to the model, its constants, the order of
/// its floating-point operations or its event order moves the hash.
/// </summary>
public class BreakFingerprintTests
{
    /// <summary>SHA-256 of <see cref="Fingerprint"/> for the break below.</summary>
    private const string PinnedHash = "07eb2e35479cf550fb0c215d79a6e31e673978913c1cb97e876b3fcf3a86dff7";

    [Fact]
    public void AFixedBreakGivesBitForBitTheSameEventsAndFinalState()
    {
        var (world, balls, events) = Break();

        var hash = Convert.ToHexStringLower(SHA256.HashData(Fingerprint(world, balls, events)));

        Assert.True(hash == PinnedHash,
            $"The fixed break's output changed: its hash is now {hash}, pinned {PinnedHash}. If the physics change " +
            "is intended, update PinnedHash on purpose and give the reason for the change in the commit message; " +
            "otherwise something changed what the physics computes.");
    }

    [Fact]
    public void TheBreakIsTheSameEveryTimeItRuns()
    {
        var first = Break();
        var second = Break();
        Assert.Equal(Fingerprint(first.World, first.Balls, first.Events), Fingerprint(second.World, second.Balls, second.Events));
    }

    /// <summary>
    /// A full rack on the standard table, the cue ball off the long axis struck hard and a little across with side
    /// spin. The run takes in cluster impacts (3), rail and jaw contacts, a pot and spin, and rests after about 6 s.
    /// </summary>
    private static (PhysicsWorld World, List<PhysicsBall> Balls, List<PhysicsEvent> Events) Break()
    {
        var world = Worlds.Table();
        var cue = world.Ball(-2.7356, StandardTable.CentreY - 0.1, "WhiteBall");
        var balls = new List<PhysicsBall> { cue };
        double d = 2 * R;
        for (int row = 0, n = 1; row < 5; row++)
            for (int column = 0; column <= row; column++, n++)
                balls.Add(world.Ball(2.7065 + 0.9 * d * row, StandardTable.CentreY + R * row - d * column, "Ball" + n));
        cue.PreciseVelocity = new Vec3d(33, -0.4, 0);
        cue.PreciseAngularVelocity = new Vec3d(0, 0, 40);
        var events = world.RunToRest(limit: 120);
        return (world, balls, events);
    }

    /// <summary>
    /// The world of a played break, rewound and racked again as <see cref="Break"/> racks a new one, plays the
    /// break again bit for bit: events, times, counters and final states.
    /// </summary>
    [Fact]
    public void AWorldRewoundAndRackedAgainPlaysTheBreakAsANewOne()
    {
        var (world, balls, _) = Break();
        var starts = new List<Vec3d> { new(-2.7356, StandardTable.CentreY - 0.1, 0) };
        double d = 2 * R;
        for (int row = 0; row < 5; row++)
            for (int column = 0; column <= row; column++)
                starts.Add(new Vec3d(2.7065 + 0.9 * d * row, StandardTable.CentreY + R * row - d * column, 0));

        world.Rewind();
        for (int i = 0; i < balls.Count; i++)
        {
            balls[i].Constraints = BodyConstraints.FreezePositionZ;
            balls[i].Sleep();
            balls[i].PrecisePosition = starts[i];
            balls[i].Sleep();
        }
        balls[0].PreciseVelocity = new Vec3d(33, -0.4, 0);
        balls[0].PreciseAngularVelocity = new Vec3d(0, 0, 40);
        var again = world.RunToRest(limit: 120);

        var fresh = Break();
        Assert.Equal(Fingerprint(fresh.World, fresh.Balls, fresh.Events), Fingerprint(world, balls, again));
    }

    /// <summary>Every event and every ball's final state as exact bits (BinaryWriter writes IEEE values as they are).</summary>
    private static byte[] Fingerprint(PhysicsWorld world, List<PhysicsBall> balls, List<PhysicsEvent> events)
    {
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream))
        {
            w.Write(world.Time);
            w.Write(world.ContactCount);
            w.Write(world.ClusterCount);
            w.Write(events.Count);
            foreach (var e in events)
            {
                w.Write((int)e.Kind);
                w.Write(e.Time);
                w.Write(e.Ball.Tag);
                w.Write(e.OtherTag);
                w.Write(e.Point.X);
                w.Write(e.Point.Y);
                w.Write(e.Point.Z);
                w.Write(e.Normal.X);
                w.Write(e.Normal.Y);
                w.Write(e.Normal.Z);
                w.Write(e.RelativeSpeed);
            }
            foreach (var b in balls)
            {
                w.Write(b.Tag);
                w.Write(b.Enabled);
                w.Write(b.IsOnTable);
                w.Write(b.IsSleeping);
                w.Write((int)b.Phase);
                foreach (var v in new[] { b.PrecisePosition, b.PreciseVelocity, b.PreciseAngularVelocity })
                {
                    w.Write(v.X);
                    w.Write(v.Y);
                    w.Write(v.Z);
                }
            }
        }
        return stream.ToArray();
    }
}
