using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Input;
using Quorrel.Engine.UI;

namespace Quorrel.Game.Gallery;

/// <summary>
/// What a gallery entry sets its world up with: frames of a fixed length and a pointer that clicks named
/// objects, so a situation is reached through the same scripts a player's input reaches. The window shows
/// the world afterwards, from where the set-up left it.
/// </summary>
public sealed class GalleryStage(World world)
{
    /// <summary>Length of one set-up frame.</summary>
    public const double FrameSeconds = 1.0 / 60.0;

    private Vector2 _pointer;
    private bool _held;

    public World World { get; } = world;

    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++)
            World.Step(FrameSeconds, new InputFrame { PointerPosition = _pointer, PrimaryHeld = _held, PointerInside = true });
    }

    /// <summary>Runs frames until the condition holds; throws when it does not within <paramref name="maxSeconds"/>.</summary>
    public void RunUntil(Func<bool> condition, double maxSeconds, string what)
    {
        for (var spent = 0.0; !condition(); spent += FrameSeconds)
        {
            if (spent >= maxSeconds) throw new InvalidOperationException($"The gallery set-up waited {maxSeconds} s for {what}.");
            Frames();
        }
    }

    /// <summary>Moves the pointer over the named active object, presses and releases it (a frame each).</summary>
    public void Click(string objectName)
    {
        var target = World.Find(objectName) ?? throw new InvalidOperationException($"No active object named '{objectName}' to click.");
        if (target.GetComponent<RectTransform>() is { } rect) _pointer = World.Screen.CanvasToScreen(rect.Rect.Center);
        else
        {
            var camera = World.MainCamera ?? throw new InvalidOperationException("Clicking a world object needs a camera.");
            _pointer = camera.WorldToScreenPoint(target.Transform.Position with { Z = 0 }, World.Screen);
        }
        Frames();
        _held = true;
        Frames();
        _held = false;
        Frames();
    }
}
