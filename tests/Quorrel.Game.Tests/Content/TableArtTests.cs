/*
 * Checks that the drawn table agrees with TableArtLayout and TableStyle, so that what the player
 * sees matches the geometry. The tests work in world units, and At turns a world point into a
 * pixel through the sprite's pivot and size. Colours are compared with tolerances because the
 * cloth is not drawn in one flat colour.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Rendering;
using Quorrel.Game.Content;
using static Quorrel.Game.Tests.Content.PixelProbe;

namespace Quorrel.Game.Tests.Content;

public class TableArtTests
{
    [Fact]
    public void Pockets_are_drawn_where_the_layout_puts_them()
    {
        // Move one side pocket and check that the hole follows it and the old place is cloth.
        var standard = TableArtLayout.Standard;
        // ToArray makes a copy, so replacing an entry leaves the shared Standard layout as it was
        // for other tests.
        var pockets = standard.Pockets.ToArray();
        var moved = pockets[1] with { Center = pockets[1].Center + new Vector2(0.6f, 0.05f) };
        pockets[1] = moved;
        var art = new TableArt(standard with { Pockets = pockets });
        var table = art.Table(0);

        foreach (var pocket in pockets)
            Assert.True(Luminance(At(table, pocket.Center)) < 0.05f, $"pocket at {pocket.Center} is not dark");
        // This point is just below the top cushion line, 0.1 left of the old centre and 0.7 left
        // of the new one, so it is clear of the moved hole.
        var oldHoleOnCloth = new Vector2(standard.Pockets[1].Center.X - 0.1f, standard.NoseTop - 0.05f);
        Assert.True(Distance(At(table, oldHoleOnCloth), TableStyle.Of(0).Cloth) < 0.25f);
    }

    [Fact]
    public void The_sprites_line_up_with_the_world_at_the_origin()
    {
        var art = new TableArt(TableArtLayout.Standard);
        foreach (var (sprite, rect) in new[] { (art.Table(2), art.TableWorldRect), (art.Downside(2), art.DownsideWorldRect) })
        {
            // The pivot has to fall on world zero. With MinX = -6 and a width of 12, for example,
            // PivotX must be 0.5.
            Assert.Equal(0f, rect.MinX + sprite.PivotX * sprite.WorldWidth, 3);
            Assert.Equal(0f, rect.MinY + sprite.PivotY * sprite.WorldHeight, 3);
            Assert.Equal(rect.Width, sprite.WorldWidth, 1);
        }
        var layout = art.Layout;
        // The picture must reach at least from the cushion nose out across the border; 1e-4 allows
        // for float rounding.
        Assert.True(art.TableWorldRect.MinX <= layout.NoseLeft - layout.Border + 1e-4f);
        Assert.True(art.TableWorldRect.MaxY >= layout.NoseTop + layout.Border - 1e-4f);
    }

    [Fact]
    public void Each_table_number_has_its_own_cloth()
    {
        var art = new TableArt(TableArtLayout.Standard);
        var centre = new Vector2(0, -0.6f);
        var cloths = Enumerable.Range(0, TableArt.TableCount).Select(n => At(art.Table(n), centre)).ToArray();
        for (var a = 0; a < cloths.Length; a++)
        {
            // Each cloth must be near its own style and also differ from the others, so a table
            // drawn with a neighbour's cloth fails.
            Assert.True(Distance(cloths[a], TableStyle.Of(a).Cloth) < 0.2f);
            for (var b = a + 1; b < cloths.Length; b++) Assert.True(Distance(cloths[a], cloths[b]) > 0.08f, $"tables {a} and {b}");
        }
    }

    /// <summary>The colour of a table sprite at a world point (the sprite placed at the origin).</summary>
    private static Color At(Sprite sprite, Vector2 world)
    {
        // With a pivot of 0.5 and a width of 10, world x = 2 falls at 0.7 of the texture width. y
        // is turned over because world y grows upwards and rows grow downwards. The point has to
        // lie on the sprite, as nothing here limits it.
        var x = (world.X / sprite.WorldWidth + sprite.PivotX) * sprite.Texture.Width;
        var y = (1 - (world.Y / sprite.WorldHeight + sprite.PivotY)) * sprite.Texture.Height;
        return sprite.Texture.GetPixel((int)x, (int)y);
    }
}
