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

    /// <summary>
    /// The primary button went down during the frame, even when it was let go again before the frame ended
    /// (a click shorter than a frame). Sources that only see the state at frame time leave these false.
    /// </summary>
    public bool PrimaryPressed { get; set; }

    /// <summary>The primary button was let go during the frame, even when it went down again before the frame ended.</summary>
    public bool PrimaryReleased { get; set; }

    public bool SecondaryPressed { get; set; }
    public bool SecondaryReleased { get; set; }

    /// <summary>Wheel movement this frame (positive away from the user).</summary>
    public float Scroll { get; set; }

    public HashSet<Key> KeysHeld { get; } = new();

    /// <summary>Keys that went down this frame, including the keyboard's auto-repeat.</summary>
    public HashSet<Key> KeysPressed { get; } = new();

    /// <summary>Characters typed this frame, in order.</summary>
    public string TypedText { get; set; } = "";

    /// <summary>
    /// The frame's typed text and key presses in the order they came, when the source knows it (a key pressed
    /// twice comes twice). Left empty, the typed text counts as coming before the keys pressed.
    /// </summary>
    public List<TypingEvent> Typing { get; } = new();

    /// <summary>The pointer is inside the window.</summary>
    public bool PointerInside { get; set; } = true;
}
