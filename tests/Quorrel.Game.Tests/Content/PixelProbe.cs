using Quorrel.Engine;
using Quorrel.Engine.Rendering;

namespace Quorrel.Game.Tests.Content;

/// <summary>Reads and compares pixels of generated pictures.</summary>
internal static class PixelProbe
{
    public static float Distance(Color a, Color b) =>
        MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    /// <summary>Share of the pixels in rows [y0, y1) within <paramref name="tolerance"/> of a colour.</summary>
    public static float ShareNear(Texture t, Color c, int y0, int y1, float tolerance = 0.12f)
    {
        var near = 0;
        for (var y = y0; y < y1; y++)
            for (var x = 0; x < t.Width; x++)
                if (Distance(t.GetPixel(x, y), c) < tolerance) near++;
        return near / (float)((y1 - y0) * t.Width);
    }

    /// <summary>Share of the bytes that differ between two same-sized pictures.</summary>
    public static float ShareDifferent(Texture a, Texture b)
    {
        var different = 0;
        for (var i = 0; i < a.Pixels.Length; i++)
            if (Math.Abs(a.Pixels[i] - b.Pixels[i]) > 8) different++;
        return different / (float)a.Pixels.Length;
    }

    public static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
}
