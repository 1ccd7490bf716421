using System.Numerics;
using System.Runtime.CompilerServices;
using Quorrel.Engine;

namespace Quorrel.Game.Content;

/// <summary>
/// Paints a lit sphere seen straight on (orthographic), for flat pictures of balls: tray balls and the
/// spin control's cue ball. The surface is given as a colour per local direction; <c>orientation</c> turns
/// the sphere's local axes into view axes (x right, y up, z away from the viewer).
/// </summary>
public static class SpherePainter
{
    private static readonly Vector3 Light = Vector3.Normalize(new(-0.5f, 0.62f, -0.6f));
    private static readonly Vector3 Half = Vector3.Normalize(Light + new Vector3(0, 0, -1));

    /// <param name="ambient">Light on the side turned away from the lamp (0.34 reads as a ball on a table; brighter suits controls).</param>
    /// <param name="surface">Colour of the surface at a local unit direction; the float is the anti-aliasing width in radians.</param>
    public static void Paint(RasterCanvas canvas, float cx, float cy, float radius, Func<Vector3, float, Color> surface,
        Quaternion orientation, float gloss = 1f, float ambient = 0.34f)
    {
        var toLocal = Quaternion.Inverse(orientation);
        var aa = 1.2f / radius;
        var disc = Shape.Circle(cx, cy, radius);
        canvas.Fill(disc, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (px, py) =>
        {
            var nx = (px - cx) / radius;
            var ny = -(py - cy) / radius;
            var r2 = MathF.Min(nx * nx + ny * ny, 0.9999f);
            var n = new Vector3(nx, ny, -MathF.Sqrt(1 - r2));
            var local = Vector3.Transform(n, toLocal);
            // Texels near the rim cover more of the surface, so widen the edge ramp there.
            var albedo = surface(local, aa / MathF.Max(-n.Z, 0.25f));
            var diffuse = MathF.Max(Vector3.Dot(n, Light), 0);
            var light = ambient + (1.12f - ambient) * diffuse;
            var specular = MathF.Pow(MathF.Max(Vector3.Dot(n, Half), 0), 70) * 0.75f * gloss
                       + MathF.Pow(MathF.Max(Vector3.Dot(n, Half), 0), 9) * 0.08f * gloss;
            var rim = MathF.Pow(1 - (-n.Z), 3) * 0.18f;
            var c = new Color(
                albedo.R * light + specular + rim * 0.6f,
                albedo.G * light + specular + rim * 0.7f,
                albedo.B * light + specular + rim * 0.8f);
            return new Color(MathF.Min(c.R, 1), MathF.Min(c.G, 1), MathF.Min(c.B, 1), albedo.A);
        });
    }
}
