using System.Numerics;

namespace Quorrel.Engine.Input;

/// <summary>A pointer event delivered to the behaviours of the object under the pointer.</summary>
public sealed class PointerEvent
{
    public required Vector2 ScreenPosition { get; init; }
    /// <summary>Position on the 1920×1080 reference canvas, origin bottom-left, y up.</summary>
    public required Vector2 CanvasPosition { get; init; }
    /// <summary>Position in the world plane (z = 0) as the main camera sees it.</summary>
    public required Vector3 WorldPosition { get; init; }
    /// <summary>Movement since the previous frame, in canvas units.</summary>
    public required Vector2 CanvasDelta { get; init; }
    public required GameObject Target { get; init; }
    /// <summary>The object the press went down on, for drags and releases.</summary>
    public GameObject? PressTarget { get; init; }
}
