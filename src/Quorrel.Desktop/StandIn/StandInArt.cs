using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Rendering;

namespace Quorrel.Desktop.StandIn;

/// <summary>The pictures of the stand-in scene, painted by code.</summary>
internal static class StandInArt
{
    public static readonly Color Felt = Color.FromHex("#1E7A46");
    public static readonly Color Cushion = Color.FromHex("#17603A");
    public static readonly Color WoodDark = Color.FromHex("#4A2A16");
    public static readonly Color WoodLight = Color.FromHex("#7A4A26");

    public static readonly Color[] BallColors =
    [
        Color.FromHex("#F4F1E6"), // cue ball
        Color.FromHex("#F2C21B"), Color.FromHex("#1F4FB5"), Color.FromHex("#D62B2B"), Color.FromHex("#5B2A86"),
        Color.FromHex("#F0781E"), Color.FromHex("#17834A"), Color.FromHex("#8A1F2A"), Color.FromHex("#141414"),
    ];

    /// <summary>
    /// The table seen from above: wooden rails, cushions and the cloth with a soft light in the middle.
    /// <paramref name="playWidth"/> × <paramref name="playHeight"/> is the cloth inside the cushion noses.
    /// </summary>
    public static Texture Table(float playWidth, float playHeight, float rail, float cushion, float pixelsPerUnit)
    {
        var outerW = playWidth + 2 * rail;
        var outerH = playHeight + 2 * rail;
        var w = (int)(outerW * pixelsPerUnit);
        var h = (int)(outerH * pixelsPerUnit);
        var texture = new Texture(w, h, "table");
        var noise = new Random(11);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Position in world units from the table's centre, y up.
                var px = (x + 0.5f) / pixelsPerUnit - outerW / 2;
                var py = outerH / 2 - (y + 0.5f) / pixelsPerUnit;
                var insideX = playWidth / 2 - MathF.Abs(px);
                var insideY = playHeight / 2 - MathF.Abs(py);
                var inside = MathF.Min(insideX, insideY);
                Color c;
                if (inside >= 0)
                {
                    var light = 1f - 0.22f * (px * px / (playWidth * playWidth / 4) + py * py / (playHeight * playHeight / 4)) / 2;
                    var grain = 1f + (float)(noise.NextDouble() - 0.5) * 0.05f;
                    c = Scale(Felt, light * grain);
                    // The cloth darkens a touch right against the cushions.
                    c = Color.Lerp(Scale(c, 0.8f), c, Math.Clamp(inside / 0.12f, 0f, 1f));
                }
                else if (inside >= -cushion)
                {
                    var t = -inside / cushion;
                    c = Color.Lerp(Scale(Cushion, 1.1f), Scale(Cushion, 0.75f), t);
                }
                else
                {
                    var outside = -inside - cushion;
                    var edge = Math.Clamp((rail - cushion - outside) / 0.08f, 0f, 1f);
                    var grainLine = 0.5f + 0.5f * MathF.Sin((MathF.Abs(insideX) > MathF.Abs(insideY) ? py : px) * 3f + MathF.Sin(px * 1.7f + py * 2.3f) * 1.8f);
                    c = Color.Lerp(WoodDark, WoodLight, 0.35f + 0.4f * grainLine + (float)(noise.NextDouble() - 0.5) * 0.08f);
                    // Rounded outer edge: lighter where the rail turns towards the viewer, darker at the rim.
                    c = Color.Lerp(Scale(c, 0.55f), c, edge);
                    if (outside < 0.05f) c = Scale(c, 0.7f + 6f * outside);
                }
                texture.SetPixel(x, y, c);
            }
        }
        RoundOuterCorners(texture, rail * 0.6f * pixelsPerUnit);
        texture.Apply();
        return texture;
    }

    private static void RoundOuterCorners(Texture t, float radius)
    {
        for (var y = 0; y < t.Height; y++)
        for (var x = 0; x < t.Width; x++)
        {
            var cx = Math.Clamp(x + 0.5f, radius, t.Width - radius);
            var cy = Math.Clamp(y + 0.5f, radius, t.Height - radius);
            var d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy)) - radius;
            if (d <= -1) continue;
            var c = t.GetPixel(x, y);
            t.SetPixel(x, y, c.WithAlpha(Math.Clamp(0.5f - d, 0f, 1f)));
        }
    }

    /// <summary>
    /// A ball's surface as an equirectangular picture (u around the equator, v from the top pole down):
    /// solid or striped, with the number in a white disc facing the viewer and again on the far side.
    /// </summary>
    public static Texture Ball(int number)
    {
        const int w = 512, h = 256;
        var texture = new Texture(w, h, $"ball{number}") { Repeat = true };
        var colour = BallColors[number == 0 ? 0 : (number - 1) % 8 + 1];
        var striped = number > 8;
        var front = new Vector3(0, 0, -1);
        var back = new Vector3(0, 0, 1);
        const float discRadius = 0.42f; // radians
        for (var y = 0; y < h; y++)
        {
            var theta = (y + 0.5f) / h * MathF.PI;
            for (var x = 0; x < w; x++)
            {
                var phi = ((x + 0.5f) / w - 0.5f) * MathF.Tau;
                var d = new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), -MathF.Sin(theta) * MathF.Cos(phi));
                var c = colour;
                if (striped)
                {
                    // A band around the equator, with a soft edge a texel or so wide.
                    var band = Math.Clamp((0.62f - MathF.Abs(d.Y)) / 0.02f, 0f, 1f);
                    c = Color.Lerp(BallColors[0], colour, band);
                }
                if (number > 0)
                {
                    c = PaintNumber(c, d, front, new Vector3(1, 0, 0), number, discRadius);
                    c = PaintNumber(c, d, back, new Vector3(-1, 0, 0), number, discRadius);
                }
                else
                {
                    // The cue ball's small red spots, one in front and one behind.
                    foreach (var spot in (ReadOnlySpan<Vector3>)[front, back])
                    {
                        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(d, spot), -1f, 1f));
                        c = Color.Lerp(Color.FromHex("#C8342C"), c, Math.Clamp((angle - 0.07f) / 0.015f, 0f, 1f));
                    }
                }
                texture.SetPixel(x, y, c);
            }
        }
        texture.Apply();
        return texture;
    }

    private static Color PaintNumber(Color c, Vector3 d, Vector3 centre, Vector3 right, int number, float radius)
    {
        var cos = Vector3.Dot(d, centre);
        if (cos <= 0) return c;
        var angle = MathF.Acos(Math.Clamp(cos, -1f, 1f));
        if (angle > radius + 0.03f) return c;
        c = Color.Lerp(BallColors[0], c, Math.Clamp((angle - radius) / 0.012f, 0f, 1f));
        var up = Vector3.Cross(centre, right) * -1f;
        // Tangent-plane coordinates in glyph units: a digit is half the disc high.
        var scale = 1.3f / MathF.Sin(radius);
        var p = new Vector2(Vector3.Dot(d, right), Vector3.Dot(d, up)) * scale;
        var ink = Math.Clamp((0.14f - DigitStrokes.Distance(number, p)) / 0.05f + 0.5f, 0f, 1f);
        return Color.Lerp(c, Color.FromHex("#161616"), ink);
    }

    /// <summary>A soft round shadow for under a ball.</summary>
    public static Texture SoftShadow()
    {
        const int size = 64;
        var t = new Texture(size, size, "shadow");
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var dx = (x + 0.5f) / size * 2 - 1;
            var dy = (y + 0.5f) / size * 2 - 1;
            var r = MathF.Sqrt(dx * dx + dy * dy);
            var a = Math.Clamp(1 - r, 0f, 1f);
            t.SetPixel(x, y, new Color(0, 0, 0, a * 0.8f));
        }
        t.Apply();
        return t;
    }

    /// <summary>A cue seen from above, tip on the right: ferrule, maple shaft, dark butt with rings.</summary>
    public static Texture Cue()
    {
        const int w = 1024, h = 32;
        var t = new Texture(w, h, "cue");
        for (var x = 0; x < w; x++)
        {
            var u = x / (float)w;
            var halfThickness = 0.5f - 0.22f * u; // tapers towards the tip
            Color c = u switch
            {
                > 0.985f => Color.FromHex("#3C6FB0"),
                > 0.96f => Color.FromHex("#F3EEE2"),
                > 0.42f => Color.Lerp(Color.FromHex("#E6C892"), Color.FromHex("#D8B479"), (u - 0.42f) / 0.54f),
                > 0.4f => Color.FromHex("#C9A24A"),
                > 0.06f => Color.Lerp(Color.FromHex("#2A140A"), Color.FromHex("#5A2E14"), 0.5f + 0.5f * MathF.Sin(u * 60f)),
                _ => Color.FromHex("#111111"),
            };
            for (var y = 0; y < h; y++)
            {
                var v = (y + 0.5f) / h - 0.5f;
                var edge = Math.Clamp((halfThickness - MathF.Abs(v)) * h, 0f, 1f);
                var shade = 1f - 0.5f * MathF.Pow(MathF.Abs(v) / halfThickness, 2) + (v < -0.1f ? 0.15f : 0f);
                t.SetPixel(x, y, Scale(c, shade).WithAlpha(edge));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>A round avatar: a gradient disc with a soft edge.</summary>
    public static Texture Avatar(Color top, Color bottom)
    {
        const int size = 128;
        var t = new Texture(size, size, "avatar");
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var dx = (x + 0.5f) - size / 2f;
            var dy = (y + 0.5f) - size / 2f;
            var r = MathF.Sqrt(dx * dx + dy * dy);
            var c = Color.Lerp(top, bottom, y / (float)size);
            // A lighter head-and-shoulders silhouette.
            var head = MathF.Sqrt(dx * dx + (dy + 14) * (dy + 14)) < 24;
            var shoulders = MathF.Sqrt(dx * dx + (dy - 52) * (dy - 52)) < 44;
            if (head || shoulders) c = Color.Lerp(c, Color.White, 0.55f);
            t.SetPixel(x, y, c.WithAlpha(Math.Clamp(size / 2f - 0.5f - r, 0f, 1f)));
        }
        t.Apply();
        return t;
    }

    /// <summary>A ring (for turn clocks drawn with radial fill).</summary>
    public static Texture Ring(float thicknessShare)
    {
        const int size = 128;
        var t = new Texture(size, size, "ring");
        var outer = size / 2f - 0.5f;
        var inner = outer * (1 - thicknessShare);
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var r = MathF.Sqrt(MathF.Pow(x + 0.5f - size / 2f, 2) + MathF.Pow(y + 0.5f - size / 2f, 2));
            var a = Math.Clamp(outer - r, 0f, 1f) * Math.Clamp(r - inner, 0f, 1f);
            t.SetPixel(x, y, Color.White.WithAlpha(a));
        }
        t.Apply();
        return t;
    }

    /// <summary>A gold coin with a raised rim.</summary>
    public static Texture Coin()
    {
        const int size = 64;
        var t = new Texture(size, size, "coin");
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var dx = x + 0.5f - size / 2f;
            var dy = y + 0.5f - size / 2f;
            var r = MathF.Sqrt(dx * dx + dy * dy);
            var light = 1f - (dx + dy) / size * 0.5f;
            var c = r > size / 2f - 7 ? Color.FromHex("#D9A521") : Color.FromHex("#F5C842");
            if (r < 12 && MathF.Abs(dx) < 3) c = Color.FromHex("#D9A521");
            t.SetPixel(x, y, Scale(c, light).WithAlpha(Math.Clamp(size / 2f - 0.5f - r, 0f, 1f)));
        }
        t.Apply();
        return t;
    }

    /// <summary>A horizontal gradient from green through yellow to red, with rounded ends (the power bar).</summary>
    public static Texture PowerGradient()
    {
        const int w = 256, h = 32;
        var t = new Texture(w, h, "power");
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var u = x / (float)(w - 1);
            var c = u < 0.5f ? Color.Lerp(Color.FromHex("#3DDC84"), Color.FromHex("#FFD23F"), u * 2) : Color.Lerp(Color.FromHex("#FFD23F"), Color.FromHex("#FF4D4D"), u * 2 - 1);
            var shine = 1f + 0.18f * (1 - y / (float)h) - 0.1f;
            t.SetPixel(x, y, Scale(c, shine));
        }
        t.Apply();
        return t;
    }

    private static Color Scale(Color c, float k) => new(Math.Clamp(c.R * k, 0f, 1f), Math.Clamp(c.G * k, 0f, 1f), Math.Clamp(c.B * k, 0f, 1f), c.A);
}
