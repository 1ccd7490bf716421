/*
 * Measures how far a point lies from the strokes of a number, which StandInArt turns into ink on
 * the ball textures. Build makes the polylines of the ten digits once, when the class is
 * initialised. Distance then lays out the digits of the number side by side and takes the smallest
 * SegmentDistance over all their segments.
 */
using System.Numerics;

namespace Quorrel.Desktop.StandIn;

/// <summary>
/// Ball numbers as stroked polylines in a glyph box 1 wide and 1.5 high (y up), so they can be painted
/// smoothly onto ball textures by their distance to the strokes.
/// </summary>
internal static class DigitStrokes
{
    public const float GlyphWidth = 1f;
    public const float GlyphHeight = 1.5f;

    private static readonly Vector2[][][] Digits = Build();

    /// <summary>The distance from a point to the nearest stroke of a number (one or two digits, centred on x = 0, y = 0).</summary>
    public static float Distance(int number, Vector2 p)
    {
        // The number must not be negative, since a minus sign would give an index outside Digits.
        var text = number.ToString();
        var advance = 0.95f;
        // Centres the row of glyphs on x = 0: two digits start at -0.975 and -0.025, and the
        // second ends at 0.975.
        var start = -(text.Length - 1) * advance / 2f - GlyphWidth / 2f;
        var best = float.MaxValue;
        for (var i = 0; i < text.Length; i++)
        {
            // Moves the point into the glyph's own box, whose origin is the bottom-left corner;
            // the centre of a single digit becomes (0.5, 0.75).
            var local = p - new Vector2(start + i * advance, -GlyphHeight / 2f);
            foreach (var stroke in Digits[text[i] - '0'])
                for (var s = 0; s + 1 < stroke.Length; s++)
                    best = Math.Min(best, SegmentDistance(local, stroke[s], stroke[s + 1]));
        }
        return best;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // The clamp keeps the nearest point on the segment, so beyond an end the distance is to
        // that end. The lower bound avoids dividing by zero when both ends coincide.
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / Math.Max(ab.LengthSquared(), 1e-9f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static Vector2[] Ellipse(float cx, float cy, float rx, float ry, int steps = 28)
    {
        // One point more than the steps: the last returns to the first and closes the loop, as
        // Distance joins only neighbouring points.
        var points = new Vector2[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var a = i * MathF.Tau / steps;
            points[i] = new Vector2(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
        }
        return points;
    }

    private static Vector2[] P(params float[] xy)
    {
        var points = new Vector2[xy.Length / 2];
        for (var i = 0; i < points.Length; i++) points[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return points;
    }

    private static Vector2[][][] Build()
    {
        var six = P(0.8f, 1.38f, 0.5f, 1.45f, 0.22f, 1.27f, 0.1f, 0.8f, 0.12f, 0.35f, 0.3f, 0.08f, 0.55f, 0.05f, 0.82f, 0.18f, 0.9f, 0.45f, 0.78f, 0.72f, 0.5f, 0.8f, 0.24f, 0.7f, 0.1f, 0.45f);
        // The nine is the six turned half round the box centre (0.5, 0.75), so (0.8, 1.38) becomes
        // (0.2, 0.12).
        var nine = six.Select(v => new Vector2(1 - v.X, 1.5f - v.Y)).ToArray();
        // The order matters: Distance uses the digit's value as the index.
        return
        [
            [Ellipse(0.5f, 0.75f, 0.4f, 0.7f)],
            [P(0.22f, 1.12f, 0.58f, 1.45f, 0.58f, 0.05f)],
            [P(0.12f, 1.1f, 0.22f, 1.35f, 0.5f, 1.45f, 0.78f, 1.36f, 0.88f, 1.1f, 0.78f, 0.84f, 0.12f, 0.05f, 0.92f, 0.05f)],
            [P(0.12f, 1.3f, 0.4f, 1.45f, 0.74f, 1.4f, 0.87f, 1.15f, 0.74f, 0.88f, 0.42f, 0.8f),
             P(0.42f, 0.8f, 0.8f, 0.7f, 0.92f, 0.4f, 0.8f, 0.12f, 0.45f, 0.05f, 0.1f, 0.18f)],
            [P(0.7f, 0.05f, 0.7f, 1.45f, 0.08f, 0.45f, 0.95f, 0.45f)],
            [P(0.86f, 1.45f, 0.2f, 1.45f, 0.14f, 0.82f, 0.45f, 0.9f, 0.78f, 0.82f, 0.92f, 0.5f, 0.8f, 0.15f, 0.45f, 0.05f, 0.1f, 0.15f)],
            [six],
            [P(0.08f, 1.45f, 0.92f, 1.45f, 0.35f, 0.05f)],
            [Ellipse(0.5f, 1.1f, 0.32f, 0.34f), Ellipse(0.5f, 0.4f, 0.4f, 0.38f)],
            [nine],
        ];
    }
}
