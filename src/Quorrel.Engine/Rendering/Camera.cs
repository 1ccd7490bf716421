using System.Numerics;

namespace Quorrel.Engine.Rendering;

/// <summary>
/// An orthographic camera looking along +z at the x/y plane (x right, y up; negative z is towards the
/// viewer). <see cref="OrthographicSize"/> is half the viewport's height in world units.
/// </summary>
public sealed class Camera : Behaviour
{
    public float OrthographicSize { get; set; } = 5f;
    public Color BackgroundColor { get; set; } = new(0.08f, 0.09f, 0.12f);

    /// <summary>Width over height of what the camera shows: the reference aspect of the viewport.</summary>
    public static float Aspect => Screen.ReferenceWidth / Screen.ReferenceHeight;

    public float HalfWidth => OrthographicSize * Aspect;

    /// <summary>The world rectangle the camera shows.</summary>
    public Rect WorldView
    {
        get
        {
            var p = Transform.Position;
            return new Rect(p.X - HalfWidth, p.Y - OrthographicSize, HalfWidth * 2, OrthographicSize * 2);
        }
    }

    /// <summary>Window pixels to the world plane z = 0.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen, Screen window)
    {
        var vp = window.Viewport;
        var u = (screen.X - vp.X) / vp.Width;
        var v = 1f - (screen.Y - vp.Y) / vp.Height;
        var view = WorldView;
        return new Vector3(view.X + u * view.Width, view.Y + v * view.Height, 0f);
    }

    /// <summary>A world point to window pixels.</summary>
    public Vector2 WorldToScreenPoint(Vector3 world, Screen window)
    {
        var vp = window.Viewport;
        var view = WorldView;
        var u = (world.X - view.X) / view.Width;
        var v = (world.Y - view.Y) / view.Height;
        return new Vector2(vp.X + u * vp.Width, vp.Y + (1f - v) * vp.Height);
    }

    /// <summary>A world point to canvas units.</summary>
    public Vector2 WorldToCanvasPoint(Vector3 world)
    {
        var view = WorldView;
        return new Vector2((world.X - view.X) / view.Width * Screen.ReferenceWidth, (world.Y - view.Y) / view.Height * Screen.ReferenceHeight);
    }

    protected internal override void Awake() => World.Cameras.Add(this);
    protected internal override void OnDestroy() => World.Cameras.Remove(this);
}
