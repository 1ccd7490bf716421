using Quorrel.Game.Content;

namespace Quorrel.Game.Tests.Content;

/// <summary>Tests that read the pixels of the scenes' shared art, one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class SharedArtCollection
{
    public const string Name = "the shared art's pixels";
}

/// <summary>
/// The large pictures are painted only when read: a headless match, which draws nothing, paints none of
/// them, and the window's dropping of an uploaded picture's pixels loses nothing.
/// </summary>
[Collection(SharedArtCollection.Name)]
public sealed class PaintedArtTests
{
    [Fact]
    public void A_headless_match_holds_the_large_pictures_unpainted()
    {
        var art = GameArt.Shared;
        var large = Enumerable.Range(0, TableArt.TableCount).SelectMany(n => new[] { art.Table(n).Texture, art.TableDownside(n).Texture, art.ReturnChannel(n).Texture })
            .Concat(Enumerable.Range(0, 16).Select(art.BallSurface))
            .Concat(art.CueList.Select(c => c.Texture))
            .ToList();
        // Whatever an earlier test read goes, as after the window's upload.
        foreach (var picture in large) picture.DropPixels();

        var fixture = new GameSceneFixture(tableNumber: 3);
        fixture.Host.Frames(30);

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
