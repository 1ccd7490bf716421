/*
 * Feeds arrangements of fifteen ball positions to StandardRack.IsStandard and checks its verdict.
 * Racks come from Rack.Build with a fixed seed, so a failure repeats, and the broken ones are made
 * by changing one such rack. Arrays hold ball n at index n - 1.
 */
using System.Numerics;

namespace Quorrel.Table.Tests;

/// <summary>Which racks are the game's own: what the rack builder makes, and nothing else.</summary>
public class StandardRackTests
{
    private static Vector3[] Built(int seed) => Rack.Build(TableGeometry.RackApex, StandardTable.BallDiameter, new Random(seed));

    [Fact]
    public void Every_rack_the_builder_makes_is_standard()
    {
        for (var seed = 0; seed < 200; seed++) Assert.True(StandardRack.IsStandard(Built(seed)), $"seed {seed}");
    }

    /// <summary>
    /// Each case pairs a label, shown on failure, with a change applied to the seed 7 rack.
    /// FindIndex gives an array index, hence the + 1 to get the ball number Swap expects.
    /// </summary>
    public static TheoryData<string, Func<Vector3[], Vector3[]>> Broken => new()
    {
        { "balls 1 and 15 swapped", r => Swap(r, 1, 15) },
        { "the black off the middle", r => Swap(r, 8, r.ToList().FindIndex(p => p == StandardRack.SlotCentre(0, 0)) + 1) },
        { "a ball a hair beyond the tolerance", r => With(r, 5, r[4] + new Vector3(2 * StandardRack.Tolerance, 0, 0)) },
        { "a ball lifted off the cloth", r => With(r, 5, r[4] + new Vector3(0, 0, 0.01f)) },
        { "two balls on one slot", r => With(r, 3, r[1]) },
        { "a ball nowhere", r => With(r, 12, new Vector3(float.NaN, 0, TableGeometry.BallZ)) },
        { "a ball missing", r => r[..14] },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_rack_off_the_standard_is_not_standard(string name, Func<Vector3[], Vector3[]> change)
    {
        Assert.False(StandardRack.IsStandard(change(Built(7))), name);
    }

    [Fact]
    public void The_free_balls_may_lie_in_any_order_and_within_the_floats_tolerance()
    {
        // Balls 2, 14, 6 and 10 have no fixed slot, so swapping them keeps the rack standard;
        // rack[2], ball 3, then moves half the tolerance on two axes.
        var rack = Swap(Swap(Built(7), 2, 14), 6, 10);
        rack[2] += new Vector3(StandardRack.Tolerance / 2, -StandardRack.Tolerance / 2, 0);
        Assert.True(StandardRack.IsStandard(rack));
    }

    private static Vector3[] Swap(Vector3[] rack, int a, int b)
    {
        var copy = (Vector3[])rack.Clone();
        (copy[a - 1], copy[b - 1]) = (copy[b - 1], copy[a - 1]);
        return copy;
    }

    private static Vector3[] With(Vector3[] rack, int ball, Vector3 at)
    {
        var copy = (Vector3[])rack.Clone();
        copy[ball - 1] = at;
        return copy;
    }
}
