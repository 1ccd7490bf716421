using System.Runtime.CompilerServices;
using Quorrel.Engine;

namespace Quorrel.Game.Content;

/// <summary>Colour stops along 0..1, interpolated smoothly between neighbours.</summary>
public sealed class Gradient
{
    private const int TableSize = 1024;
    private readonly (float T, Color C)[] _stops;
    private readonly Color[] _table = new Color[TableSize + 1];
    private readonly float _t0;
    private readonly float _span;

    public Gradient(params (float T, Color C)[] stops)
    {
        if (stops.Length == 0) throw new ArgumentException("A gradient needs at least one stop.", nameof(stops));
        _stops = stops.OrderBy(s => s.T).ToArray();
        // Painting looks colours up in a fine table over the stops' range (dithering hides the steps).
        _t0 = _stops[0].T;
        _span = MathF.Max(_stops[^1].T - _t0, 1e-6f);
        for (var i = 0; i <= TableSize; i++) _table[i] = Exact(_t0 + _span * i / TableSize);
    }

    public static Gradient Of(Color from, Color to) => new((0, from), (1, to));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Color At(float t)
    {
        var f = (t - _t0) / _span;
        if (!(f > 0)) return _table[0];
        if (f >= 1) return _table[TableSize];
        return _table[(int)(f * TableSize + 0.5f)];
    }

    private Color Exact(float t)
    {
        if (t <= _stops[0].T) return _stops[0].C;
        for (var i = 1; i < _stops.Length; i++)
        {
            if (t > _stops[i].T) continue;
            var (t0, c0) = _stops[i - 1];
            var (t1, c1) = _stops[i];
            var f = t1 > t0 ? (t - t0) / (t1 - t0) : 1;
            return Color.Lerp(c0, c1, f * f * (3 - 2 * f));
        }
        return _stops[^1].C;
    }
}

/// <summary>Colour sources for filling shapes: a colour per pixel position.</summary>
public static class Paint
{
    public static Func<float, float, Color> Solid(Color c) => (_, _) => c;

    /// <summary>Along the line from (x0, y0) to (x1, y1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Func<float, float, Color> Linear(float x0, float y0, float x1, float y1, Gradient g)
    {
        var dx = x1 - x0;
        var dy = y1 - y0;
        var len2 = dx * dx + dy * dy;
        return (x, y) => g.At(((x - x0) * dx + (y - y0) * dy) / len2);
    }

    public static Func<float, float, Color> Vertical(float y0, float y1, Gradient g) => Linear(0, y0, 0, y1, g);

    /// <summary>Outwards from (cx, cy): the gradient's 0 at the centre, 1 at radius r.</summary>
    public static Func<float, float, Color> Radial(float cx, float cy, float r, Gradient g) =>
        (x, y) => g.At(Shape.Length(x - cx, y - cy) / r);
}

/// <summary>Colour helpers used by the art.</summary>
public static class Colors
{
    public static Color Hex(string hex) => Color.FromHex(hex);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Color Scale(this Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Color Mix(this Color a, Color b, float t) => Color.Lerp(a, b, t);

    /// <summary>Towards white by t (0..1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Color Lighten(this Color c, float t) => Color.Lerp(c, new Color(1, 1, 1, c.A), t);

    /// <summary>Towards black by t (0..1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Color Darken(this Color c, float t) => Color.Lerp(c, new Color(0, 0, 0, c.A), t);
}
