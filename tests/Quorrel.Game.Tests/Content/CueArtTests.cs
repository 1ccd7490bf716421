/*
 * Checks the generated cue pictures by the alpha of chosen pixels, which shows where the cue is
 * thick, thin or absent, and by the share of bytes that differ between two cues. It also checks
 * the sprite pivot, about which the table cue is placed, and how GameArt handles a cue number that
 * is too high.
 */
using Quorrel.Game.Content;
using static Quorrel.Game.Tests.Content.PixelProbe;

namespace Quorrel.Game.Tests.Content;

public class CueArtTests
{
    [Fact]
    public void Every_cue_looks_different_from_every_other()
    {
        var cues = Enumerable.Range(0, CueArt.CueCount).Select(n => CueArt.TableCue(n).Texture).ToArray();
        // Compares each pair once. ShareDifferent walks both pixel arrays by the length of the
        // first, so the cue textures must share one size.
        for (var a = 0; a < cues.Length; a++)
            for (var b = a + 1; b < cues.Length; b++)
                Assert.True(ShareDifferent(cues[a], cues[b]) > 0.1f, $"cues {a} and {b} look alike");
    }

    [Fact]
    public void The_cue_lies_along_x_with_the_tip_at_the_right_and_the_pivot_beyond_it()
    {
        var sprite = CueArt.TableCue(0);
        var t = sprite.Texture;
        var mid = t.Height / 2;
        Assert.True(t.GetPixel(t.Width - 3, mid).A > 0.9f);
        Assert.True(t.GetPixel(3, mid).A > 0.9f);
        // The butt is thicker than the tip.
        Assert.True(t.GetPixel(20, mid - 11).A > 0.5f);
        // Eleven rows off the axis is inside the butt at the left but outside the thin tip at the
        // right.
        Assert.True(t.GetPixel(t.Width - 20, mid - 11).A < 0.1f);
        // The pivot (the cue-ball centre) lies a ball radius and a gap beyond the tip.
        Assert.Equal(CueArt.TipGap, (sprite.PivotX - 1) * sprite.WorldWidth, 3);
        Assert.Equal(0.5f, sprite.PivotY);
    }

    [Fact]
    public void The_power_cue_stands_with_the_tip_at_the_top()
    {
        var t = CueArt.PowerCue(3);
        var mid = t.Width / 2;
        Assert.True(t.Height > t.Width);
        // Row 0 is the top, so the thick butt is found 20 rows above the bottom edge.
        Assert.True(t.GetPixel(mid - 14, t.Height - 20).A > 0.5f);
        Assert.True(t.GetPixel(mid - 14, 20).A < 0.1f);
    }

    [Fact]
    public void A_cue_number_beyond_the_last_shows_the_last_cue()
    {
        var art = new GameArt(TableArtLayout.Standard);
        Assert.Same(art.Cue(CueArt.CueCount - 1), art.Cue(CueArt.CueCount + 5));
    }
}
