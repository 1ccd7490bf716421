/*
 * Builds one sheet from many pictures in two passes. The first works out sizes and positions,
 * since the sheet's height is known only after the last row; the second shrinks and draws each
 * picture at its place.
 */
using Quorrel.Engine.Rendering;
using Quorrel.Game.Content;

namespace Quorrel.ArtPreview;

/// <summary>Lays pictures out in rows on a neutral background, each shrunk to fit a cell, for a quick look at the whole set.</summary>
internal static class ContactSheet
{
    public static Texture Build(IReadOnlyList<Texture> pictures, int sheetWidth, int maxCell)
    {
        const int gap = 12;
        var placed = new List<(Texture T, int X, int Y, int W, int H)>();
        int x = gap, y = gap, rowHeight = 0;
        foreach (var t in pictures)
        {
            // A cell is twice as wide as high and pictures are never enlarged. With maxCell 150, a
            // 600 by 300 picture gets scale 0.5 and becomes 300 by 150.
            var scale = MathF.Min(1f, MathF.Min((float)maxCell * 2 / t.Width, (float)maxCell / t.Height));
            var w = Math.Max(1, (int)(t.Width * scale));
            var h = Math.Max(1, (int)(t.Height * scale));
            // The second condition keeps a picture too wide for the sheet from starting a new row
            // when its row is still empty.
            if (x + w + gap > sheetWidth && x > gap)
            {
                x = gap;
                y += rowHeight + gap;
                rowHeight = 0;
            }
            placed.Add((t, x, y, w, h));
            x += w + gap;
            rowHeight = Math.Max(rowHeight, h);
        }
        var canvas = new RasterCanvas(sheetWidth, y + rowHeight + gap);
        canvas.Clear(Colors.Hex("#3A3F47"));
        foreach (var (t, px, py, w, h) in placed)
        {
            var source = RasterCanvas.FromTexture(t);
            var image = w == t.Width && h == t.Height ? source : source.Downsample(w, h);
            canvas.Draw(image, px, py);
        }
        return canvas.ToTexture("ContactSheet");
    }
}
