using Raylib_cs;

namespace Quorrel.Engine.Raylib;

/// <summary>Whole window pixels from (X0, Y0) up to but not including (X1, Y1); origin top-left.</summary>
internal readonly record struct PixelBox(int X0, int Y0, int X1, int Y1)
{
    public static readonly PixelBox Empty = new(0, 0, 0, 0);

    public int Width => X1 - X0;
    public int Height => Y1 - Y0;
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
    public long Area => IsEmpty ? 0 : (long)Width * Height;

    /// <summary>The pixels a rectangle of fractional pixels touches.</summary>
    public static PixelBox Covering(float x0, float y0, float x1, float y1)
    {
        if (!(x1 > x0 && y1 > y0)) return Empty;
        // Far outside the window a float is no pixel index; clamping keeps the sums below in range.
        const float limit = 1 << 24;
        return new PixelBox(
            (int)MathF.Floor(Math.Clamp(x0, -limit, limit)), (int)MathF.Floor(Math.Clamp(y0, -limit, limit)),
            (int)MathF.Ceiling(Math.Clamp(x1, -limit, limit)), (int)MathF.Ceiling(Math.Clamp(y1, -limit, limit)));
    }

    public static PixelBox Covering(Rectangle r) => Covering(r.X, r.Y, r.X + r.Width, r.Y + r.Height);

    public PixelBox Grow(int pixels) => IsEmpty ? this : new(X0 - pixels, Y0 - pixels, X1 + pixels, Y1 + pixels);

    public bool Intersects(PixelBox other) =>
        !IsEmpty && !other.IsEmpty && X0 < other.X1 && other.X0 < X1 && Y0 < other.Y1 && other.Y0 < Y1;

    public PixelBox Intersect(PixelBox other)
    {
        var r = new PixelBox(Math.Max(X0, other.X0), Math.Max(Y0, other.Y0), Math.Min(X1, other.X1), Math.Min(Y1, other.Y1));
        return r.IsEmpty ? Empty : r;
    }

    public PixelBox Union(PixelBox other) =>
        IsEmpty ? other : other.IsEmpty ? this
        : new(Math.Min(X0, other.X0), Math.Min(Y0, other.Y0), Math.Max(X1, other.X1), Math.Max(Y1, other.Y1));

    public Rectangle ToRectangle() => new(X0, Y0, Width, Height);
}
