using System.Numerics;

namespace Quorrel.Engine;

/// <summary>A rectangle with its origin at the lower-left corner in a y-up space, or the upper-left in window pixels.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public Vector2 Size => new(Width, Height);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
    public static Rect FromCenter(Vector2 center, Vector2 size) => new(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y);
}

/// <summary>
/// The window as the game sees it. Everything is drawn into a viewport of the reference aspect (16:9),
/// centred and letterboxed in the window; the UI canvas maps 1920×1080 reference units onto that viewport.
/// </summary>
public sealed class Screen
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;

    /// <summary>Whether the display may sleep; the game sets it to "never" while a match runs.</summary>
    public bool NeverSleep { get; set; }

    /// <summary>The letterboxed viewport in window pixels (origin top-left).</summary>
    public Rect Viewport
    {
        get
        {
            var scale = Math.Min(Width / ReferenceWidth, Height / ReferenceHeight);
            var w = ReferenceWidth * scale;
            var h = ReferenceHeight * scale;
            return new Rect((Width - w) / 2, (Height - h) / 2, w, h);
        }
    }

    /// <summary>Window pixels per canvas unit.</summary>
    public float CanvasScale => Viewport.Width / ReferenceWidth;

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    /// <summary>Window pixels (top-left origin) to canvas units (bottom-left origin, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var vp = Viewport;
        var s = CanvasScale;
        return new Vector2((screen.X - vp.X) / s, ReferenceHeight - (screen.Y - vp.Y) / s);
    }

    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        var vp = Viewport;
        var s = CanvasScale;
        return new Vector2(vp.X + canvas.X * s, vp.Y + (ReferenceHeight - canvas.Y) * s);
    }
}
