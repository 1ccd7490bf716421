using System.Numerics;

namespace Quorrel.Engine.Input;

/// <summary>What the window (or the headless host) saw of the devices during one frame.</summary>
public sealed class InputFrame
{
    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>The primary button is held.</summary>
    public bool PrimaryHeld { get; set; }

    /// <summary>The secondary button is held.</summary>
    public bool SecondaryHeld { get; set; }

    /// <summary>Wheel movement this frame (positive away from the user).</summary>
    public float Scroll { get; set; }

    public HashSet<Key> KeysHeld { get; } = new();

    /// <summary>Keys that went down this frame, including the keyboard's auto-repeat.</summary>
    public HashSet<Key> KeysPressed { get; } = new();

    /// <summary>Characters typed this frame, in order.</summary>
    public string TypedText { get; set; } = "";

    /// <summary>The pointer is inside the window.</summary>
    public bool PointerInside { get; set; } = true;
}
