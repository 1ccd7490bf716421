using System.Numerics;
using Quorrel.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quorrel.Engine.Raylib;

/// <summary>
/// UI pictures, whole or partly filled: horizontal fill shows the left part, vertical the bottom part, and
/// radial fill a pie that starts at the top and runs clockwise (a turn clock). Rotation turns the picture
/// counter-clockwise about its centre.
/// </summary>
internal static class ImageDrawer
{
    public static void Draw(UiImageCommand image, in ViewMapping map, Texture2D texture)
    {
        var fill = Math.Clamp(image.Fill, 0f, 1f);
        var method = fill >= 1f ? FillMethod.None : image.FillMethod;
        if (method != FillMethod.None && fill <= 0f) return;
        var frame = new ImageFrame(map.CanvasToPixel(image.Rect), image.RotationDegrees);
        var c = image.Tint.ToRaylib();

        // Quads only, texture set before Begin: the order Raylib's batch keeps textures and modes apart in.
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        switch (method)
        {
            case FillMethod.Horizontal: Quad(frame, 0, 0, fill, 1); break;
            case FillMethod.Vertical: Quad(frame, 0, 0, 1, fill); break;
            case FillMethod.Radial360: Pie(frame, fill); break;
            default: Quad(frame, 0, 0, 1, 1); break;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Quad(in ImageFrame f, float x0, float y0, float x1, float y1)
    {
        f.Vertex(x0, y0); f.Vertex(x1, y0); f.Vertex(x1, y1); f.Vertex(x0, y1);
    }

    /// <summary>The part of the picture swept clockwise from the top through <paramref name="fill"/> of a turn.</summary>
    private static void Pie(in ImageFrame f, float fill)
    {
        var end = fill * 360f;
        var angles = new List<float> { 0f };
        // The rectangle's corners, so each piece of the pie's edge runs along one side.
        foreach (var corner in (ReadOnlySpan<float>)[45f, 135f, 225f, 315f])
            if (corner < end) angles.Add(corner);
        angles.Add(end);
        for (var i = 0; i + 1 < angles.Count; i++)
        {
            var (ax, ay) = EdgePoint(angles[i]);
            var (bx, by) = EdgePoint(angles[i + 1]);
            // A triangle as a quad with its last corner repeated.
            f.Vertex(0.5f, 0.5f); f.Vertex(ax, ay); f.Vertex(bx, by); f.Vertex(bx, by);
        }
    }

    /// <summary>Where the ray from the centre at a clockwise angle from up meets the unit square's edge.</summary>
    private static (float X, float Y) EdgePoint(float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        var scale = 0.5f / Math.Max(MathF.Abs(sin), MathF.Abs(cos));
        return (0.5f + sin * scale, 0.5f + cos * scale);
    }

    /// <summary>The picture's rectangle in pixels: maps its unit square (y up) to the window, rotated.</summary>
    private readonly struct ImageFrame
    {
        private readonly Vector2 _centre;
        private readonly Vector2 _half;
        private readonly float _cos, _sin;

        public ImageFrame(Rectangle px, float rotationDegrees)
        {
            _half = new Vector2(px.Width / 2, px.Height / 2);
            _centre = new Vector2(px.X, px.Y) + _half;
            // Counter-clockwise on screen is a negative angle in y-down pixels.
            (_sin, _cos) = MathF.SinCos(-rotationDegrees * MathF.PI / 180f);
        }

        public void Vertex(float x, float y)
        {
            var ox = (x - 0.5f) * 2 * _half.X;
            var oy = (0.5f - y) * 2 * _half.Y;
            Rlgl.TexCoord2f(x, 1 - y);
            Rlgl.Vertex2f(_centre.X + ox * _cos - oy * _sin, _centre.Y + ox * _sin + oy * _cos);
        }
    }
}
