using Quorrel.Engine.Rendering;
using Raylib_cs;

namespace Quorrel.Engine.Raylib;

/// <summary>Where a textured unit square (0,0 lower left, y up) lands in window pixels.</summary>
internal interface IUnitSquare
{
    /// <summary>One corner of a quad at unit-square coordinates, with its texture coordinate.</summary>
    void Vertex(float x, float y);

    /// <summary>The part of the square between the two corners, as one quad in this target's winding.</summary>
    void Rect(float x0, float y0, float x1, float y1);
}

/// <summary>
/// Draws a textured, tinted unit square whole or partly filled: horizontal fill shows the left part,
/// vertical the bottom part, radial a pie that starts at the top and runs clockwise (a turn clock).
/// Sprites in the world and pictures on the canvas share it.
/// </summary>
internal static class UnitSquareFill
{
    public static void Draw<T>(in T square, Texture2D texture, Color tint, FillMethod fillMethod, float fillAmount)
        where T : struct, IUnitSquare
    {
        var fill = Math.Clamp(fillAmount, 0f, 1f);
        var method = fill >= 1f ? FillMethod.None : fillMethod;
        if (method != FillMethod.None && fill <= 0f) return;
        var c = tint.ToRaylib();
        // Quads only, texture set before Begin: the order Raylib's batch keeps textures and modes apart in.
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        switch (method)
        {
            case FillMethod.Horizontal: square.Rect(0, 0, fill, 1); break;
            case FillMethod.Vertical: square.Rect(0, 0, 1, fill); break;
            case FillMethod.Radial360: Pie(square, fill); break;
            default: square.Rect(0, 0, 1, 1); break;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The part swept clockwise from the top through <paramref name="fill"/> of a turn, as triangles.</summary>
    private static void Pie<T>(in T square, float fill) where T : struct, IUnitSquare
    {
        var end = fill * 360f;
        Span<float> angles = stackalloc float[6];
        var count = 0;
        angles[count++] = 0f;
        // The square's corners, so each piece of the pie's edge runs along one side.
        foreach (var corner in (ReadOnlySpan<float>)[45f, 135f, 225f, 315f])
            if (corner < end) angles[count++] = corner;
        angles[count++] = end;
        for (var i = 0; i + 1 < count; i++)
        {
            var (ax, ay) = EdgePoint(angles[i]);
            var (bx, by) = EdgePoint(angles[i + 1]);
            // A triangle as a quad with its last corner repeated.
            square.Vertex(0.5f, 0.5f); square.Vertex(ax, ay); square.Vertex(bx, by); square.Vertex(bx, by);
        }
    }

    /// <summary>Where the ray from the centre at a clockwise angle from up meets the unit square's edge.</summary>
    private static (float X, float Y) EdgePoint(float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        var scale = 0.5f / Math.Max(MathF.Abs(sin), MathF.Abs(cos));
        return (0.5f + sin * scale, 0.5f + cos * scale);
    }
}
