using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quorrel.Game.Content;

/// <summary>An axis-aligned rectangle in pixels (or any 2D unit), used for the extent of shapes.</summary>
public readonly record struct Box(float MinX, float MinY, float MaxX, float MaxY)
{
    public static readonly Box Empty = new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
    public float Width => MaxX - MinX;
    public float Height => MaxY - MinY;
    public bool IsEmpty => MaxX < MinX || MaxY < MinY;
    public Box Grow(float by) => new(MinX - by, MinY - by, MaxX + by, MaxY + by);
    public Box Union(Box o) => new(MathF.Min(MinX, o.MinX), MathF.Min(MinY, o.MinY), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxY, o.MaxY));
    public Box Intersect(Box o) => new(MathF.Max(MinX, o.MinX), MathF.Max(MinY, o.MinY), MathF.Min(MaxX, o.MaxX), MathF.Min(MaxY, o.MaxY));
    public Box Translate(float dx, float dy) => new(MinX + dx, MinY + dy, MaxX + dx, MaxY + dy);
    public bool Contains(float x, float y) => x >= MinX && x <= MaxX && y >= MinY && y <= MaxY;

    /// <summary>Distance from a point outside the box to the box (0 inside): a lower bound for shapes inside it.</summary>
    public float DistanceTo(float x, float y)
    {
        var dx = MathF.Max(MathF.Max(MinX - x, x - MaxX), 0);
        var dy = MathF.Max(MathF.Max(MinY - y, y - MaxY), 0);
        return MathF.Sqrt(dx * dx + dy * dy);
    }
}

/// <summary>
/// A 2D shape given by its signed distance (negative inside, in pixels) and the box that holds its inside.
/// Filling samples the distance at pixel centres; a one-pixel ramp around zero gives the anti-aliased edge.
/// </summary>
public sealed class Shape
{
    private readonly Func<float, float, float> _distance;

    public Shape(Box bounds, Func<float, float, float> distance)
    {
        Bounds = bounds;
        _distance = distance;
    }

    public Box Bounds { get; }

    public float Distance(float x, float y) => _distance(x, y);

    /// <summary>Coverage of a pixel centred at (x, y): 1 inside, 0 outside, a linear ramp across the edge.</summary>
    public float Coverage(float x, float y) => Math.Clamp(0.5f - _distance(x, y), 0f, 1f);

    public static Shape Circle(float cx, float cy, float r) =>
        new(new Box(cx - r, cy - r, cx + r, cy + r), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => Length(x - cx, y - cy) - r);

    /// <summary>A ring whose centre line has radius <paramref name="r"/> and whose thickness is <paramref name="width"/>.</summary>
    public static Shape Ring(float cx, float cy, float r, float width) =>
        new(new Box(cx - r - width / 2, cy - r - width / 2, cx + r + width / 2, cy + r + width / 2),
            [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => MathF.Abs(Length(x - cx, y - cy) - r) - width / 2);

    /// <summary>An ellipse (approximate distance, exact on the axes; good for edges a few pixels wide).</summary>
    public static Shape Ellipse(float cx, float cy, float rx, float ry) =>
        new(new Box(cx - rx, cy - ry, cx + rx, cy + ry), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            var nx = (x - cx) / rx;
            var ny = (y - cy) / ry;
            var k = Length(nx, ny);
            if (k < 1e-6f) return -MathF.Min(rx, ry);
            var gx = nx / rx;
            var gy = ny / ry;
            return (k - 1) * k / Length(gx, gy);
        });

    public static Shape Rect(float x, float y, float w, float h) => RoundRect(x, y, w, h, 0);

    public static Shape RoundRect(float x, float y, float w, float h, float radius)
    {
        var hx = w / 2;
        var hy = h / 2;
        var cx = x + hx;
        var cy = y + hy;
        var r = MathF.Min(radius, MathF.Min(hx, hy));
        return new(new Box(x, y, x + w, y + h), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (px, py) =>
        {
            var qx = MathF.Abs(px - cx) - hx + r;
            var qy = MathF.Abs(py - cy) - hy + r;
            return Length(MathF.Max(qx, 0), MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - r;
        });
    }

    /// <summary>A straight stroke with round ends.</summary>
    public static Shape Line(float x0, float y0, float x1, float y1, float width)
    {
        var hw = width / 2;
        return new(new Box(MathF.Min(x0, x1) - hw, MathF.Min(y0, y1) - hw, MathF.Max(x0, x1) + hw, MathF.Max(y0, y1) + hw),
            [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => SegmentDistance(x, y, x0, y0, x1, y1) - hw);
    }

    /// <summary>A stroke through the points with round joints and ends.</summary>
    public static Shape Polyline(IReadOnlyList<Vector2> points, float width)
    {
        var pts = points.ToArray();
        var hw = width / 2;
        return new(BoxOf(pts).Grow(hw), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            var best = float.MaxValue;
            for (var i = 0; i + 1 < pts.Length; i++)
                best = MathF.Min(best, SegmentDistance(x, y, pts[i].X, pts[i].Y, pts[i + 1].X, pts[i + 1].Y));
            return best - hw;
        });
    }

    /// <summary>A filled polygon (any winding, may be concave).</summary>
    public static Shape Polygon(IReadOnlyList<Vector2> points)
    {
        var p = points.ToArray();
        return new(BoxOf(p), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            var best = float.MaxValue;
            var inside = false;
            for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
            {
                best = MathF.Min(best, SegmentDistance(x, y, p[j].X, p[j].Y, p[i].X, p[i].Y));
                if ((p[i].Y > y) != (p[j].Y > y) && x < (p[j].X - p[i].X) * (y - p[i].Y) / (p[j].Y - p[i].Y) + p[i].X)
                    inside = !inside;
            }
            return inside ? -best : best;
        });
    }

    public Shape Union(Shape other) =>
        new(Bounds.Union(other.Bounds), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => MathF.Min(Distance(x, y), other.Distance(x, y)));

    public Shape Subtract(Shape other) =>
        new(Bounds, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => MathF.Max(Distance(x, y), -other.Distance(x, y)));

    public Shape Intersect(Shape other) =>
        new(Bounds.Intersect(other.Bounds), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => MathF.Max(Distance(x, y), other.Distance(x, y)));

    /// <summary>Grows (positive) or shrinks (negative) the shape by a distance.</summary>
    public Shape Offset(float by) => new(Bounds.Grow(MathF.Max(by, 0)), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => Distance(x, y) - by);

    /// <summary>The band of the given width centred on the shape's edge.</summary>
    public Shape Outline(float width) =>
        new(Bounds.Grow(width / 2), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => MathF.Abs(Distance(x, y)) - width / 2);

    public Shape Translate(float dx, float dy) =>
        new(new Box(Bounds.MinX + dx, Bounds.MinY + dy, Bounds.MaxX + dx, Bounds.MaxY + dy), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => Distance(x - dx, y - dy));

    public static Shape UnionAll(IReadOnlyList<Shape> shapes)
    {
        var all = shapes.ToArray();
        var box = Box.Empty;
        foreach (var s in all) box = box.Union(s.Bounds);
        return new(box, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            var best = float.MaxValue;
            foreach (var s in all)
            {
                // A part whose box lies farther than the best distance so far cannot be nearer (a part
                // whose box holds the point may be deeper inside, so it is always asked).
                var lowerBound = s.Bounds.DistanceTo(x, y);
                if (lowerBound > 0 && lowerBound >= best) continue;
                best = MathF.Min(best, s.Distance(x, y));
            }
            return best;
        });
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float Length(float x, float y) => MathF.Sqrt(x * x + y * y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float SegmentDistance(float px, float py, float ax, float ay, float bx, float by)
    {
        var dx = bx - ax;
        var dy = by - ay;
        var len2 = dx * dx + dy * dy;
        var t = len2 > 0 ? Math.Clamp(((px - ax) * dx + (py - ay) * dy) / len2, 0f, 1f) : 0f;
        return Length(px - ax - t * dx, py - ay - t * dy);
    }

    private static Box BoxOf(Vector2[] pts)
    {
        var b = Box.Empty;
        foreach (var p in pts) b = b.Union(new Box(p.X, p.Y, p.X, p.Y));
        return b;
    }
}
