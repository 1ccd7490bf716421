/*
 * Draws shapes into a texture by blending colour over the pixels already there, so later calls lie
 * on top of earlier ones. Disc, Ring, RoundedRect and Line share one scheme: walk a bounding box
 * clipped to the texture, measure the signed distance from each pixel's centre to the shape's
 * edge, and let Coverage turn it into a factor on the colour's alpha. Number builds its digits
 * from RoundedRect cells. SoftDisc and Grain go over the whole texture instead, with their own
 * falloff and noise.
 */
using Quorrel.Engine;
using Quorrel.Engine.Rendering;

namespace Quorrel.Game.Scenes;

/// <summary>Small anti-aliased drawing operations on textures, for the scene's pictures.</summary>
internal static class Paint
{
    public static Texture New(int width, int height, string name, Color fill = default)
    {
        var t = new Texture(width, height, name);
        // Without a colour, or with one equal to the default, the texture stays as its constructor
        // made it.
        if (fill != default) t.Fill(fill);
        return t;
    }

    /// <summary>Coverage of a pixel by a shape whose signed distance is <paramref name="d"/> (negative inside).</summary>
    private static float Coverage(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    public static void Disc(Texture t, float cx, float cy, float r, Color c)
    {
        // The margin of 2 leaves room for the soft edge, and the clamps keep x and y inside the
        // texture for shapes that overhang it.
        for (var y = (int)MathF.Max(0, cy - r - 2); y < MathF.Min(t.Height, cy + r + 2); y++)
        for (var x = (int)MathF.Max(0, cx - r - 2); x < MathF.Min(t.Width, cx + r + 2); x++)
        {
            var d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy)) - r;
            // With r = 10, a centre 9.5 away gives full coverage, 10 gives half and 10.5 none.
            var a = Coverage(d);
            if (a > 0) t.BlendPixel(x, y, c.WithAlpha(c.A * a));
        }
    }

    public static void Ring(Texture t, float cx, float cy, float r, float width, Color c)
    {
        for (var y = (int)MathF.Max(0, cy - r - width - 2); y < MathF.Min(t.Height, cy + r + width + 2); y++)
        for (var x = (int)MathF.Max(0, cx - r - width - 2); x < MathF.Min(t.Width, cx + r + width + 2); x++)
        {
            var dist = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
            // r is the middle of the band: r = 20 with width 4 paints from 18 to 22.
            var a = Coverage(MathF.Abs(dist - r) - width / 2);
            if (a > 0) t.BlendPixel(x, y, c.WithAlpha(c.A * a));
        }
    }

    public static void RoundedRect(Texture t, float x0, float y0, float x1, float y1, float radius, Color c)
    {
        for (var y = (int)MathF.Max(0, y0 - 1); y < MathF.Min(t.Height, y1 + 1); y++)
        for (var x = (int)MathF.Max(0, x0 - 1); x < MathF.Min(t.Width, x1 + 1); x++)
        {
            var px = x + 0.5f;
            var py = y + 0.5f;
            // Distance beyond an inner box shrunk by radius, 0 inside it. For x from 0 to 10 and
            // radius 2, a centre at 9.5 gives 4.5 - 3 = 1.5, so d = -0.5 and the pixel is full.
            var qx = MathF.Max(MathF.Abs(px - (x0 + x1) / 2) - ((x1 - x0) / 2 - radius), 0);
            var qy = MathF.Max(MathF.Abs(py - (y0 + y1) / 2) - ((y1 - y0) / 2 - radius), 0);
            // Never falls below -radius, so the inside is solid only from a radius of 0.5 up.
            var d = MathF.Sqrt(qx * qx + qy * qy) - radius;
            var a = Coverage(d);
            if (a > 0) t.BlendPixel(x, y, c.WithAlpha(c.A * a));
        }
    }

    public static void Line(Texture t, float x0, float y0, float x1, float y1, float width, Color c)
    {
        var minX = (int)MathF.Max(0, MathF.Min(x0, x1) - width - 1);
        var maxX = (int)MathF.Min(t.Width, MathF.Max(x0, x1) + width + 1);
        var minY = (int)MathF.Max(0, MathF.Min(y0, y1) - width - 1);
        var maxY = (int)MathF.Min(t.Height, MathF.Max(y0, y1) + width + 1);
        var dx = x1 - x0;
        var dy = y1 - y0;
        // The floor avoids dividing by zero when both ends coincide; the result is then a dot of
        // diameter width.
        var len2 = MathF.Max(dx * dx + dy * dy, 1e-6f);
        for (var y = minY; y < maxY; y++)
        for (var x = minX; x < maxX; x++)
        {
            var px = x + 0.5f - x0;
            var py = y + 0.5f - y0;
            // Position of the nearest point along the segment, clamped to its ends, which gives
            // the line round caps.
            var h = Math.Clamp((px * dx + py * dy) / len2, 0, 1);
            var ex = px - dx * h;
            var ey = py - dy * h;
            var a = Coverage(MathF.Sqrt(ex * ex + ey * ey) - width / 2);
            if (a > 0) t.BlendPixel(x, y, c.WithAlpha(c.A * a));
        }
    }

    /// <summary>A soft round blot that fades to nothing at its edge (shadows, glows).</summary>
    public static void SoftDisc(Texture t, float cx, float cy, float r, Color c)
    {
        for (var y = 0; y < t.Height; y++)
        for (var x = 0; x < t.Width; x++)
        {
            var d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy)) / r;
            if (d >= 1) continue;
            // Falls smoothly from 1 at the centre to 0 at the edge; halfway out it is 0.75 * 0.75
            // = 0.5625.
            var a = (1 - d * d) * (1 - d * d);
            t.BlendPixel(x, y, c.WithAlpha(c.A * a));
        }
    }

    // A 3×5 pixel font for the digits on the balls and small labels.
    private static readonly string[] Digits =
    [
        "111101101101111", "010110010010111", "111001111100111", "111001111001111", "101101111001001",
        "111100111001111", "111100111101111", "111001010010010", "111101111101111", "111101111001111",
    ];

    /// <summary>Writes a number centred on (cx, cy) with digit cells of <paramref name="cell"/> pixels.</summary>
    public static void Number(Texture t, int number, float cx, float cy, float cell, Color c)
    {
        // The number must not be negative, since Digits has no glyph for a minus sign.
        var text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Three cells per digit and one between digits: "12" with cell 2 is 12 + 2 = 14 wide.
        var width = text.Length * 3 * cell + (text.Length - 1) * cell;
        var left = cx - width / 2;
        var top = cy - 2.5f * cell;
        for (var i = 0; i < text.Length; i++)
        {
            var glyph = Digits[text[i] - '0'];
            for (var row = 0; row < 5; row++)
            for (var col = 0; col < 3; col++)
            {
                if (glyph[row * 3 + col] != '1') continue;
                var x = left + i * 4 * cell + col * cell;
                var y = top + row * cell;
                RoundedRect(t, x, y, x + cell, y + cell, cell * 0.25f, c);
            }
        }
    }

    /// <summary>Small per-pixel noise for cloth and wood.</summary>
    public static void Grain(Texture t, float amount, int seed)
    {
        // A fixed seed makes the grain repeatable.
        var random = new Random(seed);
        for (var i = 0; i < t.Pixels.Length; i += 4)
        {
            var n = (float)(random.NextDouble() * 2 - 1) * amount * 255;
            // The same n goes to three channels, shifting brightness rather than hue; the fourth
            // byte is left alone.
            for (var k = 0; k < 3; k++) t.Pixels[i + k] = (byte)Math.Clamp(t.Pixels[i + k] + n, 0, 255);
        }
    }
}
