using System.Numerics;
using Quorrel.Engine.Rendering;
using Raylib_cs;

namespace Quorrel.Engine.Raylib;

/// <summary>
/// UI pictures, whole or partly filled: horizontal fill shows the left part, vertical the bottom part, and
/// radial fill a pie that starts at the top and runs clockwise (a turn clock). Rotation turns the picture
/// counter-clockwise about its centre.
/// </summary>
internal static class ImageDrawer
{
    public static void Draw(UiImageCommand image, in ViewMapping map, Texture2D texture) =>
        UnitSquareFill.Draw(new ImageFrame(map.CanvasToPixel(image.Rect), image.RotationDegrees), texture, image.Tint, image.FillMethod, image.Fill);

    /// <summary>The picture's rectangle in pixels: maps its unit square (y up) to the window, rotated.</summary>
    private readonly struct ImageFrame : IUnitSquare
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

        public void Rect(float x0, float y0, float x1, float y1)
        {
            Vertex(x0, y0); Vertex(x1, y0); Vertex(x1, y1); Vertex(x0, y1);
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
