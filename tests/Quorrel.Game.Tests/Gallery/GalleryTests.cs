/*
 * Opens gallery entries by name in a headless host and checks the state each one leads to. The
 * theory over all entries takes its names from SceneGallery.Standard, so a newly added entry is
 * covered without a change here. Other tests pick single table situations and compare
 * GameManager's state or objects in the scene. The listing and naming tests build small galleries
 * of their own, whose set-up actions do nothing.
 */
using Quorrel.Engine;
using Quorrel.Engine.Headless;
using Quorrel.Game.Gallery;
using Quorrel.Game.State;

namespace Quorrel.Game.Tests.Gallery;

public class GalleryTests
{
    public static TheoryData<string> EntryNames => new(SceneGallery.Standard.Names);

    /// <summary>
    /// Runs no frames itself, so a test that asserts straight away sees exactly what the entry's
    /// own set-up has reached.
    /// </summary>
    private static HeadlessHost Open(string name)
    {
        var host = new HeadlessHost(1280, 720);
        SceneGallery.Standard.Open(host.World, name);
        return host;
    }

    [Theory]
    [MemberData(nameof(EntryNames))]
    public void Every_entry_opens_and_runs_without_errors(string name)
    {
        var host = Open(name);
        // Ten frames let start-up and update code run, so that errors raised there are caught and
        // not just those from opening the scene.
        host.Frames(10);
        Assert.Empty(host.World.Errors);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == Engine.Platform.LogLevel.Error);
        Assert.NotNull(host.World.MainCamera);
    }

    [Theory]
    [InlineData("table.break", false, false, 0, 1, true)]
    [InlineData("table.open", true, false, 0, 2, true)]
    [InlineData("table.solids", true, true, 2, 1, false)]
    [InlineData("table.ball-in-hand", true, false, 0, 2, true)]
    public void The_table_situations_are_reached_through_real_play(string name, bool broken, bool groups, int solidsPotted, int turn, bool cueInHand)
    {
        var gm = GameManager.Of(Open(name).World);
        Assert.Equal(broken, gm.ballsStriked);
        Assert.Equal(groups, gm.playersHaveTypes);
        // Which group the player owns means something only once groups are given out, so the rows
        // without groups skip this check.
        if (groups) Assert.True(gm.ownSolids);
        Assert.Equal(solidsPotted, gm.solidPoted);
        Assert.Equal(turn, gm.offlinePlayerTurn);
        Assert.Equal(cueInHand, gm.hasCueInHand);
    }

    [Fact]
    public void The_ends_of_a_match_show_their_banners_and_the_overlays_open()
    {
        var won = Open("table.won");
        Assert.True(GameManager.Of(won.World).iWon);
        // Winning and losing share the YouWinMessage object; only the name of its sprite tells the
        // two ends apart.
        Assert.Equal("WinBanner", won.Require("YouWinMessage").GetComponent<Engine.Rendering.SpriteRenderer>()!.Sprite!.Name);

        var lost = Open("table.lost");
        Assert.True(GameManager.Of(lost.World).iLost);
        Assert.Equal("LoseBanner", lost.Require("YouWinMessage").GetComponent<Engine.Rendering.SpriteRenderer>()!.Sprite!.Name);

        Assert.True(Open("table.menu").Require("InGameMenu").ActiveInHierarchy);
        Assert.True(Open("table.spin").Require("SpinMarkerBig").ActiveInHierarchy);
    }

    [Fact]
    public void The_listing_sets_every_description_apart_from_its_name_in_one_column()
    {
        // The longer name has 25 characters and two spaces follow it, so both descriptions start
        // after 27 characters.
        var gallery = new SceneGallery().Add("a", "first", _ => { }).Add("menu.finance.sell-too-few", "the finance screen", _ => { });
        Assert.Equal(["a                          first", "menu.finance.sell-too-few  the finance screen"], gallery.Listing());

        // The game's own gallery: each name, two spaces at least, and the descriptions all in one column.
        var entries = SceneGallery.Standard.Entries;
        var lines = SceneGallery.Standard.Listing().ToList();
        // The first line's length less its description gives the column where descriptions start;
        // every other line must give the same figure.
        var column = lines[0].Length - entries[0].Description.Length;
        Assert.All(entries.Zip(lines), pair =>
        {
            Assert.StartsWith(pair.First.Name + "  ", pair.Second);
            Assert.EndsWith(pair.First.Description, pair.Second);
            Assert.Equal(column, pair.Second.Length - pair.First.Description.Length);
        });
    }

    [Fact]
    public void Names_are_unique_and_an_unknown_name_lists_the_known_ones()
    {
        var gallery = new SceneGallery().Add("a", "first", _ => { });
        Assert.Throws<ArgumentException>(() => gallery.Add("a", "again", _ => { }));
        var error = Assert.Throws<KeyNotFoundException>(() => gallery.Open(new World(), "b"));
        Assert.Contains("Known: a.", error.Message);
    }
}
