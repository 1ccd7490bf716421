using System.Numerics;

namespace Quorrel.Engine.Rendering;

/// <summary>One thing to draw. World commands use world units; UI commands use canvas units (y up).</summary>
public abstract record DrawCommand;

/// <summary>A textured quad in the world: the sprite's rectangle transformed by <paramref name="Transform"/>.</summary>
public sealed record WorldSpriteCommand(Sprite Sprite, Matrix4x4 Transform, Color Tint, bool FlipX, bool FlipY,
    FillMethod FillMethod = FillMethod.None, float Fill = 1f) : DrawCommand;

/// <summary>A polyline in the world plane with a width in world units.</summary>
public sealed record WorldLineCommand(Vector3[] Points, float Width, Color StartColor, Color EndColor, bool Loop) : DrawCommand;

/// <summary>A lit, textured sphere (a ball) at <paramref name="Center"/> turned by <paramref name="Rotation"/>.</summary>
public sealed record WorldSphereCommand(Vector3 Center, float Radius, Quaternion Rotation, Texture? Texture, Color Tint) : DrawCommand;

/// <summary>Text in the world, centred on <paramref name="Position"/>, <paramref name="Size"/> world units high.</summary>
public sealed record WorldTextCommand(string Text, Vector3 Position, float Size, Color Color, TextAlign Align) : DrawCommand;

/// <summary>A filled circle or ring in the world (pockets, rings, markers).</summary>
public sealed record WorldCircleCommand(Vector3 Center, float Radius, Color Color, float Thickness) : DrawCommand;

/// <summary>A rounded rectangle on the canvas, optionally with a soft shadow and an outline.</summary>
public sealed record UiRectCommand(Rect Rect, Color Color, float CornerRadius, float ShadowSize, Vector2 ShadowOffset, Color ShadowColor, float OutlineWidth, Color OutlineColor) : DrawCommand;

/// <summary>How an image is partly shown.</summary>
public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>
/// Where a partly filled image starts: <see cref="Default"/> is the left edge for horizontal fills, the
/// bottom edge for vertical fills and twelve o'clock for radial fills.
/// </summary>
public enum FillOrigin { Default, Left, Right, Bottom, Top }

/// <summary>
/// A picture on the canvas, turned by <paramref name="RotationDegrees"/> (counter-clockwise) about the
/// centre of <paramref name="Rect"/>; <paramref name="Fill"/> below 1 shows part of it: a strip from
/// <paramref name="Origin"/> for horizontal and vertical fills, a pie sector from <paramref name="Origin"/>
/// sweeping clockwise (or counter-clockwise when <paramref name="Clockwise"/> is false) for radial fills.
/// </summary>
public sealed record UiImageCommand(Texture Texture, Rect Rect, Color Tint, FillMethod FillMethod, float Fill, float RotationDegrees,
    FillOrigin Origin = FillOrigin.Default, bool Clockwise = true) : DrawCommand;

public enum TextAlign { Left, Center, Right }
public enum TextVerticalAlign { Top, Middle, Bottom }

/// <summary>Lines of text already broken to fit; <paramref name="Rect"/> is the area they are placed in.</summary>
public sealed record UiTextCommand(IReadOnlyList<string> Lines, Rect Rect, float FontSize, float LineHeight, Color Color, TextAlign Align, TextVerticalAlign VerticalAlign, bool Bold) : DrawCommand;

/// <summary>Starts clipping later UI commands to a rectangle (scroll views); nested clips intersect.</summary>
public sealed record UiClipBeginCommand(Rect Rect) : DrawCommand;

public sealed record UiClipEndCommand : DrawCommand;

/// <summary>The commands of one frame: the world first (back to front), then the UI (back to front).</summary>
public sealed class DrawList
{
    public Color Background { get; set; } = Color.Black;
    /// <summary>The world rectangle the camera shows; empty when there is no camera.</summary>
    public Rect WorldView { get; set; }
    public List<DrawCommand> World { get; } = new();
    public List<DrawCommand> Ui { get; } = new();

    public void Clear()
    {
        World.Clear();
        Ui.Clear();
    }
}
