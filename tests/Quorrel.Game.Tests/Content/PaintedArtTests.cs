using Quorrel.Game.Content;

namespace Quorrel.Game.Tests.Content;

/// <summary>
/// The large pictures are painted only when read: a headless match, which draws nothing, paints none of
/// them, and the window's dropping of an uploaded picture's pixels loses nothing.
/// </summary>
public sealed class PaintedArtTests
{
    [Fact]
    public void A_headless_match_holds_the_large_pictures_unpainted()
    {
        var fixture = new GameSceneFixture(tableNumber: 3);
        fixture.Host.Frames(30);

        var art = GameArt.Shared;
        // No other test reads the shared art's large pictures: their pixels exist only if the match painted them.
        var large = Enumerable.Range(0, TableArt.TableCount).SelectMany(n => new[] { art.Table(n).Texture, art.TableDownside(n).Texture, art.ReturnChannel(n).Texture })
            .Concat(Enumerable.Range(0, 16).Select(art.BallSurface))
            .Concat(art.CueList.Select(c => c.Texture));
        Assert.All(large, t => Assert.False(t.HasPixels, $"{t.Name} was painted"));
    }

    [Fact]
    public void A_dropped_picture_is_painted_again_the_same()
    {
        var art = new GameArt(TableArtLayout.Standard);
        foreach (var name in new[] { "Table2", "Ball9", "Cue3", "WinBanner" })
        {
            var picture = art.Picture(name);
            var painted = picture.Pixels.ToArray();
            Assert.True(picture.CanDropPixels, name);
            picture.DropPixels();
            Assert.False(picture.HasPixels, name);
            Assert.True(painted.AsSpan().SequenceEqual(picture.Pixels), name);
        }
    }
}
