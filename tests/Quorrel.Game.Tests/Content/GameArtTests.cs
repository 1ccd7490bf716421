/*
 * Checks GameArt as a catalogue: pictures are found by name, carry that name, are not empty and
 * come out the same from one instance to the next.
 */
using Quorrel.Game.Content;

namespace Quorrel.Game.Tests.Content;

public class GameArtTests
{
    [Fact]
    public void Generation_is_deterministic()
    {
        string[] names = ["Ball11", "TrayBall5", "Cue6", "Table3", "WinBanner", "SpinBall", "Coin"];
        // Two separate instances are needed, since one could hand back the same stored picture
        // twice.
        var first = new GameArt(TableArtLayout.Standard);
        var second = new GameArt(TableArtLayout.Standard);
        foreach (var name in names)
            Assert.True(first.Picture(name).Pixels.AsSpan().SequenceEqual(second.Picture(name).Pixels), name);
    }

    [Fact]
    public void Every_named_picture_exists_under_its_name()
    {
        var art = new GameArt(TableArtLayout.Standard);
        art.BuildAll();
        Assert.Equal(art.Names.Count, art.Names.Distinct().Count());
        foreach (var name in art.Names)
        {
            var picture = art.Picture(name);
            Assert.Equal(name, picture.Name);
            // Pixels hold four bytes each with alpha last, so index 3, 7, 11 and so on must
            // include one value above zero.
            Assert.True(picture.Pixels.Where((_, i) => i % 4 == 3).Any(a => a > 0), $"{name} is empty");
        }
        Assert.Equal(15, art.TrayBallList.Count);
        Assert.Equal("TrayBall1", art.TrayBallList[0].Name);
        Assert.Equal("TrayBall15", art.TrayBallList[14].Name);
        Assert.Throws<KeyNotFoundException>(() => art.Picture("NoSuchPicture"));
    }
}
