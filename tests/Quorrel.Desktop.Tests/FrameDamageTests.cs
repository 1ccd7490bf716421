/*
 * Runs FrameDamage on small hand-made command lists and checks which boxes it reports for
 * redrawing. One instance remembers the last frame between calls to Update, so each test first
 * feeds it a starting frame and then a changed one. Update refills the same regions list on each
 * call, which is why one list can be reused and compared after every step. The boxes are compared
 * by value.
 */
using Quorrel.Engine.Raylib;

namespace Quorrel.Desktop.Tests;

/// <summary>Which boxes of the kept picture a new frame damages, from the commands' hashes and boxes alone.</summary>
public sealed class FrameDamageTests
{
    private static readonly PixelBox Whole = new(0, 0, 1000, 600);
    private static readonly DamageEntry Table = new(1, new PixelBox(0, 0, 1000, 600));
    private static readonly DamageEntry BallA = new(2, new PixelBox(100, 100, 120, 120));
    private static readonly DamageEntry BallB = new(3, new PixelBox(110, 110, 130, 130));
    private static readonly DamageEntry Clock = new(4, new PixelBox(900, 10, 960, 70));
    /// <summary>
    /// Same box as Clock under another hash, so only the hash can reveal the change.
    /// </summary>
    private static readonly DamageEntry ClockLater = new(5, new PixelBox(900, 10, 960, 70));
    private static readonly DamageEntry Bubble = new(6, new PixelBox(400, 10, 600, 60));

    /// <summary>
    /// Expected boxes may be listed in either order, since the test sorts both sides. The two moves
    /// of BallA show when boxes merge: moved to x 140, it leaves a gap of 20 after its old right
    /// edge at 120 and gives two boxes; moved to x 125, the gap is 5 and one box from 100 to 145
    /// covers both places.
    /// </summary>
    private static readonly Dictionary<string, (DamageEntry[] Before, DamageEntry[] After, PixelBox[] Damaged)> Cases = new()
    {
        ["nothing changed"] = ([Table, BallA, Clock], [Table, BallA, Clock], []),
        ["the clock drained"] = ([Table, BallA, Clock], [Table, BallA, ClockLater], [Clock.Box]),
        ["a bubble appeared"] = ([Table, BallA, Clock], [Table, BallA, Bubble, Clock], [Bubble.Box]),
        ["a bubble went"] = ([Table, Bubble, Clock], [Table, Clock], [Bubble.Box]),
        // The same two commands in the other order: one keeps its partner, the other's box (where they overlap) is redrawn.
        ["two balls changed places in the order"] = ([Table, BallA, BallB], [Table, BallB, BallA], [BallA.Box]),
        ["a ball moved"] = ([Table, BallA, Clock], [Table, BallA with { Hash = 7, Box = new PixelBox(140, 100, 160, 120) }, Clock], [new PixelBox(140, 100, 160, 120), BallA.Box]),
        ["a ball moved a little"] = ([Table, BallA, Clock], [Table, BallA with { Hash = 7, Box = new PixelBox(125, 100, 145, 120) }, Clock], [new PixelBox(100, 100, 145, 120)]),
        ["the table changed under everything"] = ([Table, BallA], [Table with { Hash = 8 }, BallA], [Whole]),
    };

    [Theory]
    [InlineData("nothing changed")]
    [InlineData("the clock drained")]
    [InlineData("a bubble appeared")]
    [InlineData("a bubble went")]
    [InlineData("two balls changed places in the order")]
    [InlineData("a ball moved")]
    [InlineData("a ball moved a little")]
    [InlineData("the table changed under everything")]
    public void A_frame_damages_the_boxes_of_the_commands_it_adds_removes_reorders_or_changes(string situation)
    {
        var (before, after, expected) = Cases[situation];
        var damage = new FrameDamage();
        var regions = new List<PixelBox>();
        // A new instance has no earlier frame to compare with, so the first update must damage the
        // whole picture.
        damage.Update(before, setting: 1, Whole, regions);
        Assert.Equal([Whole], regions);

        damage.Update(after, setting: 1, Whole, regions);

        Assert.True(expected.OrderBy(b => (b.X0, b.Y0)).SequenceEqual(regions.OrderBy(b => (b.X0, b.Y0))), $"{situation}: {string.Join(", ", regions)}");
    }

    [Fact]
    public void A_new_setting_or_a_lost_picture_redraws_everything_and_scattered_damage_stays_in_a_few_boxes()
    {
        var damage = new FrameDamage();
        var regions = new List<PixelBox>();
        damage.Update([Table, Clock], setting: 1, Whole, regions);
        damage.Update([Table, Clock], setting: 2, Whole, regions);
        Assert.Equal([Whole], regions);
        // Entries and setting stay the same here, so without this call the next update would
        // report no damage.
        damage.Invalidate();
        damage.Update([Table, Clock], setting: 2, Whole, regions);
        Assert.Equal([Whole], regions);

        // Twenty small changes far apart: merged into at most the allowed number of boxes that still cover them all.
        var dots = Enumerable.Range(0, 20).Select(i => new DamageEntry((ulong)(100 + i), new PixelBox(i * 48, (i % 4) * 140, i * 48 + 6, (i % 4) * 140 + 6))).ToArray();
        // Only the next update is checked: it removes the dots again, so their old boxes become
        // the damage.
        damage.Update([Table, .. dots], setting: 2, Whole, regions);
        damage.Update([Table], setting: 2, Whole, regions);
        Assert.InRange(regions.Count, 1, FrameDamage.MaxRegions);
        // The intersection equals the dot's box only if one region holds the dot completely;
        // partial cover by several regions would fail.
        Assert.All(dots, d => Assert.Contains(regions, r => r.Intersect(d.Box) == d.Box));
        // Whole is 1000 by 600, so the regions' areas must add up to less than 300,000, with
        // overlaps counted twice.
        Assert.True(regions.Sum(r => r.Area) < Whole.Area / 2, "scattered damage became a whole redraw");
    }
}
