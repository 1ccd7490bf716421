/*
 * Turns the world's sprite, line and circle commands into geometry in window pixels, using the
 * view mapping for both positions and sizes. Sprites pass a small quad adapter to UnitSquareFill,
 * which is given the fill settings; circles go to Raylib's own sector and ring calls. Lines are
 * built by hand as one batch of triangles: a body per segment, then a fan at each bend. The
 * triangles come in mixed windings, so backface culling must be off while they are drawn, as
 * RaylibRenderer arranges.
 */
using System.Numerics;
using Quorrel.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Quorrel.Engine.Raylib;

/// <summary>The world's flat shapes in window pixels: sprites, polylines and circles.</summary>
internal static class FlatShapes
{
    /// <summary>A sprite: the unit quad of the command's transform, textured and tinted.</summary>
    public static void DrawSprite(WorldSpriteCommand sprite, in ViewMapping map, Texture2D texture) =>
        UnitSquareFill.Draw(new SpriteQuad(sprite, map), texture, sprite.Tint, sprite.FillMethod, sprite.Fill);

    /// <summary>A sprite's unit square (0,0 lower left) mapped through its transform to window pixels.</summary>
    private readonly struct SpriteQuad(WorldSpriteCommand sprite, ViewMapping map) : IUnitSquare
    {
        public void Rect(float x0, float y0, float x1, float y1)
        {
            // The corners run round the outline, so the four vertices form a quad and not a
            // crossed bow-tie.
            Vertex(x0, y1); Vertex(x0, y0); Vertex(x1, y0); Vertex(x1, y1);
        }

        /// <summary>
        /// Flipping changes only the texture coordinate, so the quad's position stays put:
        /// unflipped, y = 1 samples row 0, and with FlipY it samples the last row.
        /// </summary>
        public void Vertex(float x, float y)
        {
            var p = map.WorldToPixel(Vector3.Transform(new Vector3(x, y, 0), sprite.Transform));
            // Texture row 0 is the sprite's top.
            Rlgl.TexCoord2f(sprite.FlipX ? 1 - x : x, sprite.FlipY ? y : 1 - y);
            // The vertex takes the texture coordinate set last, so this call has to come second.
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    /// <summary>A thick polyline with round joins; its colour runs from start to end along its length.</summary>
    public static void DrawLine(WorldLineCommand line, in ViewMapping map)
    {
        var points = new List<Vector2>(line.Points.Length);
        foreach (var p in line.Points)
        {
            var px = map.WorldToPixel(p);
            // Points within a thousandth of a pixel of the last kept one are dropped, because
            // normalising a zero-length segment would give NaN.
            if (points.Count == 0 || Vector2.DistanceSquared(points[^1], px) > 1e-6f) points.Add(px);
        }
        // A loop whose last point repeats the first would otherwise get a zero-length closing
        // segment.
        if (line.Loop && points.Count > 2 && Vector2.DistanceSquared(points[0], points[^1]) <= 1e-6f) points.RemoveAt(points.Count - 1);
        if (points.Count < 2) return;
        var half = Math.Max(line.Width * map.PixelsPerWorldUnit, 1f) / 2f;
        // A solid core and a one-pixel fringe on each side that fades to clear: smooth edges without multisampling.
        var core = Math.Max(half - Fringe / 2, 0.25f);
        // Four points give four segments as a loop and three as an open line; a loop of two points
        // is drawn open.
        var segments = line.Loop && points.Count > 2 ? points.Count : points.Count - 1;

        // Running length at each segment end. For a loop the extra last entry is the first point
        // reached again, at the full perimeter.
        var along = new float[segments + 1];
        for (var i = 0; i < segments; i++) along[i + 1] = along[i] + Vector2.Distance(points[i], points[(i + 1) % points.Count]);
        var total = Math.Max(along[^1], 1e-6f);
        RlColor ColourAt(int i) => Color.Lerp(line.StartColor, line.EndColor, along[i] / total).ToRaylib();

        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < segments; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            var d = Perpendicular(Vector2.Normalize(b - a));
            var n = d * core;
            var o = d * (core + Fringe);
            var ca = ColourAt(i);
            var cb = ColourAt(i + 1);
            var ca0 = ca with { A = 0 };
            var cb0 = cb with { A = 0 };
            Triangle(a + n, ca, a - n, ca, b - n, cb);
            Triangle(a + n, ca, b - n, cb, b + n, cb);
            Triangle(a + o, ca0, a + n, ca, b + n, cb);
            Triangle(a + o, ca0, b + n, cb, b + o, cb0);
            Triangle(a - n, ca, a - o, ca0, b - o, cb0);
            Triangle(a - n, ca, b - o, cb0, b - n, cb);
        }
        // Round joins: fill the wedge on the outer side of each bend.
        var joinCount = line.Loop && points.Count > 2 ? points.Count : points.Count - 2;
        for (var j = 0; j < joinCount; j++)
        {
            // An open line has no join at its two ends, so its joins start at point 1.
            var index = line.Loop && points.Count > 2 ? j : j + 1;
            var prev = points[(index - 1 + points.Count) % points.Count];
            var at = points[index];
            var next = points[(index + 1) % points.Count];
            // A loop's first point is also its end, and its join takes the end colour.
            var alongIndex = line.Loop && index == 0 ? segments : index;
            DrawJoin(prev, at, next, core, ColourAt(alongIndex));
        }
        Rlgl.End();
    }

    /// <summary>
    /// Fills the gap with a fan of triangles around the bend point, sweeping the incoming segment's
    /// outer edge onto the outgoing one's.
    /// </summary>
    private static void DrawJoin(Vector2 prev, Vector2 at, Vector2 next, float half, RlColor colour)
    {
        var dIn = Vector2.Normalize(at - prev);
        var dOut = Vector2.Normalize(next - at);
        var cross = dIn.X * dOut.Y - dIn.Y * dOut.X;
        var turn = MathF.Atan2(cross, Vector2.Dot(dIn, dOut));
        if (MathF.Abs(turn) < 0.01f) return;
        // Going right then down in y-down pixels gives a positive cross product, so the outer side
        // is up, against the perpendicular.
        var outer = Perpendicular(dIn) * (cross > 0 ? -half : half);
        // One step per 11.25 degrees at most: a right-angle bend takes 8.
        var steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(turn) / (MathF.PI / 16)));
        var previous = at + outer;
        for (var k = 1; k <= steps; k++)
        {
            var point = at + Rotate(outer, turn * k / steps);
            Triangle(at, colour, previous, colour, point, colour);
            previous = point;
        }
    }

    /// <summary>A filled disc, or a ring of the given thickness centred on the radius.</summary>
    public static void DrawCircle(WorldCircleCommand circle, in ViewMapping map)
    {
        var centre = map.WorldToPixel(circle.Center);
        var r = circle.Radius * map.PixelsPerWorldUnit;
        if (r <= 0.1f) return;
        // A radius of 100 pixels gives 80 segments; small circles keep 24 and large ones stop at
        // 160.
        var segments = Math.Clamp((int)(r * 0.8f), 24, 160);
        var colour = circle.Color.ToRaylib();
        if (circle.Thickness <= 0)
        {
            Rl.DrawCircleSector(centre, r, 0, 360, segments, colour);
            return;
        }
        var t = Math.Max(circle.Thickness * map.PixelsPerWorldUnit, 1f);
        // The inner radius stops at zero when the ring is thicker than its radius allows.
        Rl.DrawRing(centre, Math.Max(0, r - t / 2), r + t / 2, 0, 360, segments, colour);
    }

    /// <summary>Width in pixels of the fading edge of lines.</summary>
    private const float Fringe = 1.0f;

    /// <summary>
    /// Emits into the open batch, so it is valid only between Rlgl.Begin and Rlgl.End; each colour
    /// is set before the vertex it applies to.
    /// </summary>
    private static void Triangle(Vector2 a, RlColor ca, Vector2 b, RlColor cb, Vector2 c, RlColor cc)
    {
        Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A); Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A); Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Color4ub(cc.R, cc.G, cc.B, cc.A); Rlgl.Vertex2f(c.X, c.Y);
    }

    private static Vector2 Perpendicular(Vector2 d) => new(-d.Y, d.X);

    private static Vector2 Rotate(Vector2 v, float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }
}
