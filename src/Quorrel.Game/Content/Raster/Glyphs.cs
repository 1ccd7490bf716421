/*
 * Turns a string into one Shape that can be filled. Build describes each character once through
 * Pen, and the resulting table is only read after that. Text takes the total width from Measure,
 * starts half of it left of the centre, then walks the characters, scaling the points of each
 * stroke to pixels and joining the strokes into a union. Measure and Text must step by the same
 * amounts, or the text drifts off centre. A character without an entry draws nothing but still
 * takes up space.
 */
using System.Numerics;

namespace Quorrel.Game.Content;

/// <summary>
/// A small built-in rounded sans-serif: the digits 0-9 and the capitals the art needs, drawn as centre
/// lines (straight runs, elliptic arcs and cubic curves) that are stroked with round ends. Glyph space:
/// cap height 1, y down from the top of the capitals, x from the glyph's left edge.
/// </summary>
public static class Glyphs
{
    private static readonly Dictionary<char, Glyph> Set = Build();

    /// <summary>
    /// Matches the exact character, so lower-case letters and the space give false, although Text
    /// accepts them and leaves a gap.
    /// </summary>
    public static bool Has(char c) => Set.ContainsKey(c);

    /// <summary>Width of the text's ink in pixels for a cap height and a stroke weight (a fraction of the cap height).</summary>
    public static float Measure(string text, float capHeight, float weight, float tracking = 0.08f)
    {
        // For "11" at cap height 100, weight 0.2 and default tracking, the stroke is 20 and the
        // scale 80; each digit takes 0.36 × 80 + 20 = 48.8, and one gap of 8 brings the width to
        // 105.6.
        var sw = weight * capHeight;
        var scale = capHeight - sw;
        var width = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            // The extra stroke is the half by which ink sticks out past the centre lines on either
            // side. It is the whole width of a zero-width glyph such as I.
            width += Advance(text[i]) * scale + sw;
            // Tracking goes between characters only, so the ink box has no empty margin at its
            // end.
            if (i + 1 < text.Length) width += tracking * capHeight;
        }
        return width;
    }

    /// <summary>
    /// The text as one shape: its ink box (strokes included) centred on (cx, cy), capitals
    /// <paramref name="capHeight"/> pixels tall, strokes <paramref name="weight"/> × cap height wide.
    /// </summary>
    public static Shape Text(string text, float cx, float cy, float capHeight, float weight, float tracking = 0.08f)
    {
        var sw = weight * capHeight;
        var total = Measure(text, capHeight, weight, tracking);
        // The centre lines span the cap height minus one stroke, so the ink is exactly capHeight tall.
        var scale = capHeight - sw;
        // x follows the left centre line of the current glyph, which lies half a stroke inside the
        // ink's left edge.
        var x = cx - total / 2 + sw / 2;
        // With cy 50, cap height 100 and weight 0.2 this is 10: the centre lines run from 10 to 90
        // and the ink from 0 to 100.
        var top = cy - capHeight / 2 + sw / 2;
        var parts = new List<Shape>();
        foreach (var ch in text)
        {
            if (Set.TryGetValue(ch, out var glyph))
            {
                var ox = x;
                foreach (var stroke in glyph.Strokes)
                    parts.Add(Shape.Polyline(stroke.Select(p => new Vector2(ox + p.X * scale, top + p.Y * scale)).ToArray(), sw));
            }
            // Unlike Measure this also adds tracking after the last character, which has no effect
            // because x is not read again.
            x += Advance(ch) * scale + sw + tracking * capHeight;
        }
        // Empty text, or text with no known character, gives an empty box and a huge distance
        // everywhere, so it covers no pixel and UnionAll is not called with an empty list.
        return parts.Count == 0 ? new Shape(Box.Empty, (_, _) => float.MaxValue) : Shape.UnionAll(parts);
    }

    /// <summary>Advance of the centre-line box of a glyph, in cap heights (a space is 0.35).</summary>
    private static float Advance(char c) => Set.TryGetValue(c, out var g) ? g.Width : 0.35f;

    /// <summary>
    /// Width is the span of the centre lines without stroke thickness; each array in Strokes is a
    /// polyline of its own.
    /// </summary>
    private sealed record Glyph(float Width, List<Vector2[]> Strokes);

    /// <summary>
    /// Collects the strokes of one glyph. Each call appends a separate stroke and returns the pen
    /// for chaining. No current position is kept, so strokes that are to meet must repeat the
    /// shared point.
    /// </summary>
    private sealed class Pen(float width)
    {
        public readonly List<Vector2[]> Strokes = [];
        public float Width { get; } = width;

        /// <summary>
        /// Takes x, y pairs in glyph space; the integer division drops a last number that has no
        /// partner.
        /// </summary>
        public Pen Line(params float[] xy)
        {
            var pts = new Vector2[xy.Length / 2];
            for (var i = 0; i < pts.Length; i++) pts[i] = new(xy[2 * i], xy[2 * i + 1]);
            Strokes.Add(pts);
            return this;
        }

        /// <summary>An elliptic arc; angles in degrees, 0 along +x, 90 downwards (y down), sweeping from a0 to a1.</summary>
        public Pen Arc(float cx, float cy, float rx, float ry, float a0, float a1)
        {
            // One segment per 7.5 degrees, but at least six: a full circle gets 48, a half circle
            // 24. The sign of the sweep only sets the direction, and angles may run past 360, as
            // in the 5.
            var n = Math.Max(6, (int)(MathF.Abs(a1 - a0) / 7.5f));
            var pts = new Vector2[n + 1];
            for (var i = 0; i <= n; i++)
            {
                var a = (a0 + (a1 - a0) * i / n) * MathF.PI / 180f;
                pts[i] = new(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
            }
            Strokes.Add(pts);
            return this;
        }

        /// <summary>
        /// A cubic Bézier curve from the first point to the last, pulled towards the middle two,
        /// which it generally does not touch. At t = 0.5 the four points weigh 0.125, 0.375, 0.375
        /// and 0.125.
        /// </summary>
        public Pen Curve(float x0, float y0, float x1, float y1, float x2, float y2, float x3, float y3)
        {
            const int n = 20;
            var pts = new Vector2[n + 1];
            for (var i = 0; i <= n; i++)
            {
                var t = i / (float)n;
                var u = 1 - t;
                pts[i] = new(
                    u * u * u * x0 + 3 * u * u * t * x1 + 3 * u * t * t * x2 + t * t * t * x3,
                    u * u * u * y0 + 3 * u * u * t * y1 + 3 * u * t * t * y2 + t * t * t * y3);
            }
            Strokes.Add(pts);
            return this;
        }
    }

    /// <summary>
    /// Widths are written by hand and not derived from the strokes, so a changed outline may need a
    /// new width too. A repeated key would silently replace the earlier entry.
    /// </summary>
    private static Dictionary<char, Glyph> Build()
    {
        var pens = new Dictionary<char, Pen>
        {
            ['0'] = new Pen(0.58f).Arc(0.29f, 0.5f, 0.29f, 0.5f, 0, 360),
            ['1'] = new Pen(0.36f).Line(0.06f, 0.2f, 0.3f, 0f, 0.3f, 1f),
            ['2'] = new Pen(0.56f).Arc(0.28f, 0.27f, 0.27f, 0.27f, 200, 355)
                .Curve(0.549f, 0.246f, 0.56f, 0.5f, 0.2f, 0.7f, 0f, 1f).Line(0f, 1f, 0.57f, 1f),
            ['3'] = new Pen(0.56f).Arc(0.27f, 0.25f, 0.25f, 0.24f, 205, 450)
                .Arc(0.28f, 0.735f, 0.28f, 0.265f, -90, 155).Line(0.16f, 0.49f, 0.28f, 0.49f),
            ['4'] = new Pen(0.6f).Line(0.44f, 1f, 0.44f, 0f, 0f, 0.7f, 0.6f, 0.7f),
            ['5'] = new Pen(0.56f).Line(0.52f, 0f, 0.1f, 0f, 0.06f, 0.46f)
                .Arc(0.28f, 0.68f, 0.28f, 0.32f, 220, 505),
            ['6'] = new Pen(0.58f).Arc(0.29f, 0.68f, 0.29f, 0.32f, 0, 360)
                .Curve(0f, 0.68f, 0f, 0.25f, 0.2f, 0f, 0.48f, 0.03f),
            ['7'] = new Pen(0.58f).Line(0f, 0f, 0.58f, 0f).Curve(0.58f, 0f, 0.38f, 0.3f, 0.24f, 0.62f, 0.21f, 1f),
            ['8'] = new Pen(0.58f).Arc(0.29f, 0.245f, 0.24f, 0.245f, 0, 360).Arc(0.29f, 0.725f, 0.29f, 0.275f, 0, 360),
            ['9'] = new Pen(0.58f).Arc(0.29f, 0.32f, 0.29f, 0.32f, 0, 360)
                .Curve(0.58f, 0.32f, 0.58f, 0.75f, 0.38f, 1f, 0.1f, 0.97f),
            ['A'] = new Pen(0.68f).Line(0f, 1f, 0.34f, 0f, 0.68f, 1f).Line(0.13f, 0.66f, 0.55f, 0.66f),
            ['B'] = new Pen(0.56f).Line(0.27f, 0.47f, 0f, 0.47f, 0f, 0f, 0.26f, 0f).Arc(0.26f, 0.235f, 0.24f, 0.235f, -90, 90)
                .Line(0f, 0.47f, 0f, 1f, 0.28f, 1f).Arc(0.28f, 0.735f, 0.28f, 0.265f, -90, 90),
            ['C'] = new Pen(0.62f).Arc(0.36f, 0.5f, 0.36f, 0.5f, -40, -320),
            ['D'] = new Pen(0.6f).Line(0.24f, 0f, 0f, 0f, 0f, 1f, 0.24f, 1f).Arc(0.24f, 0.5f, 0.36f, 0.5f, -90, 90),
            ['E'] = new Pen(0.5f).Line(0.5f, 0f, 0f, 0f, 0f, 1f, 0.5f, 1f).Line(0f, 0.5f, 0.42f, 0.5f),
            ['F'] = new Pen(0.48f).Line(0.48f, 0f, 0f, 0f, 0f, 1f).Line(0f, 0.5f, 0.4f, 0.5f),
            ['G'] = new Pen(0.66f).Arc(0.36f, 0.5f, 0.36f, 0.5f, -40, -360).Line(0.72f, 0.5f, 0.72f, 0.92f).Line(0.4f, 0.56f, 0.72f, 0.56f),
            ['H'] = new Pen(0.6f).Line(0f, 0f, 0f, 1f).Line(0.6f, 0f, 0.6f, 1f).Line(0f, 0.5f, 0.6f, 0.5f),
            ['I'] = new Pen(0f).Line(0f, 0f, 0f, 1f),
            ['K'] = new Pen(0.56f).Line(0f, 0f, 0f, 1f).Line(0.56f, 0f, 0f, 0.6f).Line(0.18f, 0.44f, 0.58f, 1f),
            ['L'] = new Pen(0.48f).Line(0f, 0f, 0f, 1f, 0.48f, 1f),
            ['M'] = new Pen(0.8f).Line(0f, 1f, 0f, 0f, 0.4f, 0.72f, 0.8f, 0f, 0.8f, 1f),
            ['N'] = new Pen(0.62f).Line(0f, 1f, 0f, 0f, 0.62f, 1f, 0.62f, 0f),
            ['O'] = new Pen(0.76f).Arc(0.38f, 0.5f, 0.38f, 0.5f, 0, 360),
            ['P'] = new Pen(0.54f).Line(0f, 1f, 0f, 0f, 0.28f, 0f).Arc(0.28f, 0.27f, 0.26f, 0.27f, -90, 90).Line(0.28f, 0.54f, 0f, 0.54f),
            ['R'] = new Pen(0.56f).Line(0f, 1f, 0f, 0f, 0.28f, 0f).Arc(0.28f, 0.27f, 0.26f, 0.27f, -90, 90).Line(0.28f, 0.54f, 0f, 0.54f)
                .Line(0.26f, 0.54f, 0.56f, 1f),
            ['S'] = new Pen(0.56f).Arc(0.29f, 0.25f, 0.25f, 0.25f, -28, -180)
                .Curve(0.04f, 0.25f, 0.04f, 0.47f, 0.56f, 0.5f, 0.56f, 0.74f)
                .Arc(0.29f, 0.74f, 0.27f, 0.26f, 0, 152),
            ['T'] = new Pen(0.6f).Line(0f, 0f, 0.6f, 0f).Line(0.3f, 0f, 0.3f, 1f),
            ['U'] = new Pen(0.58f).Line(0f, 0f, 0f, 0.68f).Arc(0.29f, 0.68f, 0.29f, 0.32f, 180, 0).Line(0.58f, 0.68f, 0.58f, 0f),
            ['V'] = new Pen(0.64f).Line(0f, 0f, 0.32f, 1f, 0.64f, 0f),
            ['W'] = new Pen(0.9f).Line(0f, 0f, 0.22f, 1f, 0.45f, 0.22f, 0.68f, 1f, 0.9f, 0f),
            ['X'] = new Pen(0.6f).Line(0f, 0f, 0.6f, 1f).Line(0.6f, 0f, 0f, 1f),
            ['Y'] = new Pen(0.64f).Line(0f, 0f, 0.32f, 0.5f, 0.64f, 0f).Line(0.32f, 0.5f, 0.32f, 1f),
            ['!'] = new Pen(0f).Line(0f, 0f, 0f, 0.62f).Line(0f, 1f, 0f, 1f),
        };
        // Drops the pens and keeps their widths and stroke lists, which nothing changes from here
        // on.
        return pens.ToDictionary(p => p.Key, p => new Glyph(p.Value.Width, p.Value.Strokes));
    }
}
