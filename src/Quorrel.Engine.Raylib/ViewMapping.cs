using System.Numerics;
using Raylib_cs;

namespace Quorrel.Engine.Raylib;

/// <summary>
/// Maps the world (y up) and the canvas (1920×1080, y up) onto window pixels (origin top-left, y down)
/// through the letterboxed viewport of the frame being drawn.
/// </summary>
internal readonly struct ViewMapping
{
    public ViewMapping(Screen screen, Rect worldView)
    {
        Viewport = screen.Viewport;
        CanvasScale = screen.CanvasScale;
        WorldView = worldView;
        PixelsPerWorldUnit = worldView.Width > 0 ? Viewport.Width / worldView.Width : 0f;
    }

    public Rect Viewport { get; }
    public Rect WorldView { get; }
    public float CanvasScale { get; }
    public float PixelsPerWorldUnit { get; }

    public Vector2 WorldToPixel(Vector3 p) =>
        new(Viewport.X + (p.X - WorldView.X) * PixelsPerWorldUnit, Viewport.Y + (WorldView.YMax - p.Y) * PixelsPerWorldUnit);

    public Vector2 CanvasToPixel(Vector2 c) =>
        new(Viewport.X + c.X * CanvasScale, Viewport.Y + (Screen.ReferenceHeight - c.Y) * CanvasScale);

    /// <summary>A canvas rectangle (origin bottom-left) as a pixel rectangle (origin top-left).</summary>
    public Rectangle CanvasToPixel(Rect r) =>
        new(Viewport.X + r.X * CanvasScale, Viewport.Y + (Screen.ReferenceHeight - r.YMax) * CanvasScale, r.Width * CanvasScale, r.Height * CanvasScale);

    public Rectangle ViewportPixels => new(Viewport.X, Viewport.Y, Viewport.Width, Viewport.Height);
}
