using System.Runtime.CompilerServices;
using Quorrel.Engine;

namespace Quorrel.Game.Content;

/// <summary>
/// Paints a cue lying along +x, butt at the left, tip at the right, as a shaded cylinder: rubber bumper,
/// inlaid butt sleeve, linen wrap, forearm with pointed veneers, joint, tapered maple shaft, ferrule and
/// leather tip with chalk. Positions along the cue are fractions of its length; the thickness follows
/// the picture's height.
/// </summary>
internal static class CuePainter
{
    // Section boundaries as fractions of the length, from the butt.
    private const float Bumper = 0.01f, SleeveEnd = 0.245f, WrapStart = 0.253f, WrapEnd = 0.42f, ForearmStart = 0.428f,
        JointStart = 0.625f, ShaftStart = 0.637f, FerruleStart = 0.978f, TipStart = 0.991f;

    private static readonly Color Maple = Colors.Hex("#E8D2A6");
    private static readonly Color Ferrule = Colors.Hex("#F4F1E8");
    private static readonly Color Leather = Colors.Hex("#6B4A33");
    private static readonly Color Chalk = Colors.Hex("#3E7FC1");
    private static readonly Color Rubber = Colors.Hex("#101010");

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static RasterCanvas Paint(CueStyle style, int length, int height)
    {
        var canvas = new RasterCanvas(length, height);
        var cy = height / 2f;
        var buttRadius = height * 0.4f;
        var grain = new Noise(71 + style.Name.Length);
        canvas.Shade(canvas.Area, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (px, py) =>
        {
            var f = px / length;
            var r = Radius(f, buttRadius);
            var v = (py - cy) / r;
            // Rounded ends: the bumper and the tip's dome.
            var endDistance = MathF.Min(px - 1.5f, length - px - 0.5f);
            var cover = Math.Clamp(r - MathF.Abs(py - cy) + 0.5f, 0f, 1f) * Math.Clamp(endDistance + 0.5f, 0f, 1f);
            if (cover <= 0) return Color.Clear;
            v = Math.Clamp(v, -1f, 1f);
            var albedo = Surface(style, f, MathF.Asin(v), px, length, r, grain);
            if (f < JointStart && NeedsSupersampling(style, f))
            {
                // Inlays and veneers have hard edges: average four samples there.
                var (sr, sg, sb) = (albedo.R, albedo.G, albedo.B);
                foreach (var (ox, oy) in SubSamples)
                {
                    var sv = Math.Clamp((py + oy - cy) / r, -1f, 1f);
                    var c = Surface(style, (px + ox) / length, MathF.Asin(sv), px + ox, length, r, grain);
                    sr += c.R; sg += c.G; sb += c.B;
                }
                albedo = new Color(sr / 5, sg / 5, sb / 5);
            }
            return Light(albedo, v, f >= ShaftStart && f < FerruleStart ? 0.8f : 1f).WithAlpha(cover);
        });
        return canvas;
    }

    /// <summary>Only the inlaid sleeve and the pointed forearm have edges finer than a pixel.</summary>
    private static bool NeedsSupersampling(CueStyle s, float f) =>
        (f < SleeveEnd && f >= Bumper && s.Inlay is not CueInlay.None) || (f >= ForearmStart && f < JointStart && s.Points is not null);

    /// <summary>The cue's radius: a gentle taper over the butt, then the shaft's taper to the tip.</summary>
    private static float Radius(float f, float buttRadius)
    {
        if (f < JointStart) return buttRadius * (1 - 0.3f * f / JointStart);
        var t = (f - JointStart) / (1 - JointStart);
        return buttRadius * (0.68f - 0.24f * MathF.Min(t / 0.75f, 1f));
    }

    private static readonly (float X, float Y)[] SubSamples = [(-0.3f, -0.3f), (0.3f, -0.3f), (-0.3f, 0.3f), (0.3f, 0.3f)];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Color Surface(CueStyle s, float f, float angle, float px, int length, float r, Noise grain)
    {
        var arc = angle * r; // position around the cue, in pixels, 0 on the side facing the viewer
        if (f < Bumper) return Rubber;
        if (f < SleeveEnd) return Sleeve(s, f, angle, arc, px, length, grain);
        if (f < WrapStart) return Rings(s, f, SleeveEnd, WrapStart, px, length);
        if (f < WrapEnd) return Wrap(s.Wrap, px, arc);
        if (f < ForearmStart) return Rings(s, f, WrapEnd, ForearmStart, px, length);
        if (f < JointStart) return ForearmAt(s, f, angle, px, arc, grain);
        if (f < ShaftStart) return Joint(s, f, px, length);
        if (f < FerruleStart) return Maple.Scale(0.94f + 0.08f * grain.At(px * 0.02f, arc * 0.9f) + 0.03f * grain.At(px * 0.3f, arc * 0.2f));
        if (f < TipStart) return Ferrule;
        // Leather tip, chalk on its last pixels.
        return Leather.Mix(Chalk, Math.Clamp((px - (length - 3f)) / 2f, 0f, 1f));
    }

    private static Color Sleeve(CueStyle s, float f, float angle, float arc, float px, int length, Noise grain)
    {
        var col = s.Carbon ? CarbonWeave(s.Butt, px, arc) : WoodGrain(s.Butt, px, arc, grain);
        var inlay = s.InlayColour ?? s.Ring;
        var t = (f - Bumper) / (SleeveEnd - Bumper);
        // A thin ring near each end of the sleeve frames the inlays.
        if (MathF.Abs(t - 0.08f) < 0.012f || MathF.Abs(t - 0.92f) < 0.012f) return s.Ring;
        switch (s.Inlay)
        {
            case CueInlay.Diamonds:
                for (var k = 0; k < 3; k++)
                {
                    var cx = (0.25f + 0.25f * k) * (SleeveEnd - Bumper) * length + Bumper * length;
                    var d = MathF.Abs(px - cx) / (length * 0.022f) + MathF.Abs(Around(angle, 4)) / 0.42f;
                    if (d < 1) return d > 0.78f ? s.Butt.Darken(0.5f) : inlay;
                }
                break;
            case CueInlay.Dots:
                for (var k = 0; k < 5; k++)
                {
                    var cx = (0.2f + 0.15f * k) * (SleeveEnd - Bumper) * length + Bumper * length;
                    var around = Around(angle + (k % 2) * MathF.PI / 4, 4);
                    var d = MathF.Sqrt(MathF.Pow((px - cx) / (length * 0.009f), 2) + MathF.Pow(around / 0.25f, 2));
                    if (d < 1) return inlay;
                }
                break;
            case CueInlay.Rings:
                var band = (t - 0.2f) / 0.6f;
                if (band is > 0 and < 1 && MathF.Abs(MathF.Sin(band * MathF.PI * 4)) < 0.12f) return inlay;
                break;
        }
        return col;
    }

    private static Color ForearmAt(CueStyle s, float f, float angle, float px, float arc, Noise grain)
    {
        var col = s.Carbon ? CarbonWeave(s.Forearm, px, arc) : WoodGrain(s.Forearm, px, arc, grain);
        if (s.Points is not { } point) return col;
        // Four pointed veneers starting wide at the wrap end and closing to a point towards the joint.
        var t = (f - ForearmStart) / (JointStart - ForearmStart);
        var half = 0.62f * (1 - t / 0.86f);
        if (half <= 0) return col;
        var a = MathF.Abs(Around(angle, 4));
        if (a < half) return point;
        if (s.PointEdge is { } edge && a < half + 0.07f) return edge;
        return col;
    }

    /// <summary>Offset of the angle from the nearest of n features evenly spaced around the cue (within ±π/n).</summary>
    private static float Around(float angle, int n)
    {
        var step = 2 * MathF.PI / n;
        return angle - MathF.Floor(angle / step + 0.5f) * step;
    }

    private static Color Rings(CueStyle s, float f, float from, float to, float px, int length)
    {
        var t = (f - from) / (to - from);
        return t is > 0.3f and < 0.7f ? s.Ring.Darken(0.35f) : s.Ring;
    }

    private static Color Joint(CueStyle s, float f, float px, int length)
    {
        var t = (f - JointStart) / (ShaftStart - JointStart);
        return t is > 0.35f and < 0.65f ? s.Ring : Colors.Hex("#D9D4C4");
    }

    private static Color Wrap(Color wrap, float px, float arc)
    {
        // Linen: fine crossing threads.
        var a = MathF.Sin((px + arc * 1.6f) * 1.7f);
        var b = MathF.Sin((px - arc * 1.6f) * 1.7f);
        return wrap.Scale(0.9f + 0.07f * a * b + 0.04f * a);
    }

    private static Color WoodGrain(Color wood, float px, float arc, Noise grain)
    {
        var g = grain.Fractal(px * 0.012f, arc * 0.35f, 3);
        var lines = 0.5f + 0.5f * MathF.Sin(arc * 0.9f + g * 6);
        return wood.Scale(0.86f + 0.16f * lines + 0.06f * g);
    }

    private static Color CarbonWeave(Color baseColour, float px, float arc)
    {
        var cell = ((int)MathF.Floor(px / 3f) + (int)MathF.Floor((arc + 100) / 3f)) & 1;
        var diag = MathF.Sin((px + arc) * 0.9f) * 0.5f + 0.5f;
        return baseColour.Lighten(cell == 0 ? 0.06f + 0.05f * diag : 0.0f);
    }

    /// <summary>Light from above the picture: a bright specular line on the upper side, the lower side falling into shade.</summary>
    private static Color Light(Color albedo, float v, float gloss)
    {
        var nz = MathF.Sqrt(MathF.Max(1 - v * v, 0));
        var diffuse = 0.42f + 0.5f * nz - 0.22f * v;
        var specular = MathF.Exp(-MathF.Pow((v + 0.42f) / 0.16f, 2)) * 0.55f * gloss + MathF.Exp(-MathF.Pow((v + 0.42f) / 0.4f, 2)) * 0.1f;
        var c = albedo.Scale(diffuse);
        return new Color(MathF.Min(c.R + specular, 1), MathF.Min(c.G + specular, 1), MathF.Min(c.B + specular, 1));
    }
}
