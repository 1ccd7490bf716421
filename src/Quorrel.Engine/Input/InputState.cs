using System.Numerics;

namespace Quorrel.Engine.Input;

/// <summary>
/// The devices as scripts read them this frame: pointer position in screen, canvas and world coordinates,
/// the buttons' press and release edges, movement axes, keys and typed text.
/// </summary>
public sealed class InputState
{
    private readonly World _world;
    private InputFrame _current = new();
    private InputFrame _previous = new();
    private Vector2 _pointerDelta;
    private IReadOnlyList<TypingEvent> _typing = [];

    internal InputState(World world) => _world = world;

    /// <summary>Scale of the "Mouse X"/"Mouse Y" axes: axis units per window pixel of movement.</summary>
    public float PointerAxisScale { get; set; } = 0.1f;

    public Vector2 PointerScreenPosition => _current.PointerPosition;
    public Vector2 PointerCanvasPosition => _world.Screen.ScreenToCanvas(_current.PointerPosition);
    public Vector3 PointerWorldPosition => _world.ScreenToWorld(_current.PointerPosition);
    public bool PointerInside => _current.PointerInside;

    /// <summary>Primary button (0) or secondary button (1) held.</summary>
    public bool GetMouseButton(int button) => button == 0 ? _current.PrimaryHeld : _current.SecondaryHeld;

    /// <summary>
    /// The button went down this frame; also for a click that began and ended within the frame, and for a
    /// press that followed a release within it (then <see cref="GetMouseButtonUp"/> holds too).
    /// </summary>
    public bool GetMouseButtonDown(int button) =>
        (GetMouseButton(button) && !WasHeld(button)) || (button == 0 ? _current.PrimaryPressed : _current.SecondaryPressed);

    /// <summary>The button was let go this frame, also within a click shorter than the frame.</summary>
    public bool GetMouseButtonUp(int button) =>
        (!GetMouseButton(button) && WasHeld(button)) || (button == 0 ? _current.PrimaryReleased : _current.SecondaryReleased);

    private bool WasHeld(int button) => button == 0 ? _previous.PrimaryHeld : _previous.SecondaryHeld;

    public float Scroll => _current.Scroll;

    /// <summary>
    /// "Mouse X" and "Mouse Y": pointer movement since the previous frame times <see cref="PointerAxisScale"/>
    /// (y positive upwards); "Horizontal" and "Vertical": the arrow keys and A/D, W/S as −1, 0 or 1.
    /// </summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => _pointerDelta.X * PointerAxisScale,
        "Mouse Y" => -_pointerDelta.Y * PointerAxisScale,
        "Horizontal" => KeyAxis(Key.Left, Key.A, Key.Right, Key.D),
        "Vertical" => KeyAxis(Key.Down, Key.S, Key.Up, Key.W),
        _ => throw new ArgumentException($"Unknown input axis '{name}'.", nameof(name)),
    };

    private float KeyAxis(Key neg1, Key neg2, Key pos1, Key pos2) =>
        (GetKey(pos1) || GetKey(pos2) ? 1f : 0f) - (GetKey(neg1) || GetKey(neg2) ? 1f : 0f);

    public bool GetKey(Key key) => _current.KeysHeld.Contains(key);
    /// <summary>The key went down this frame (or repeated while held).</summary>
    public bool GetKeyDown(Key key) => _current.KeysPressed.Contains(key);
    public bool GetKeyUp(Key key) => !_current.KeysHeld.Contains(key) && _previous.KeysHeld.Contains(key);
    public bool ControlHeld => GetKey(Key.LeftControl) || GetKey(Key.RightControl);
    public bool ShiftHeld => GetKey(Key.LeftShift) || GetKey(Key.RightShift);

    /// <summary>Characters typed this frame.</summary>
    public string TypedText => _current.TypedText;

    /// <summary>This frame's typed text and key presses in the order they came (see <see cref="InputFrame.Typing"/>).</summary>
    public IReadOnlyList<TypingEvent> Typing => _typing;

    /// <summary>Pointer movement since the previous frame in window pixels.</summary>
    public Vector2 PointerDelta => _pointerDelta;

    internal InputFrame Current => _current;

    internal void Apply(InputFrame frame)
    {
        _previous = _current;
        _current = frame;
        _pointerDelta = _current.PointerPosition - _previous.PointerPosition;
        _typing = frame.Typing.Count > 0 || (frame.TypedText.Length == 0 && frame.KeysPressed.Count == 0) ? frame.Typing : TextThenKeys(frame);
    }

    /// <summary>A source that tells no order: the text first, then the keys.</summary>
    private static List<TypingEvent> TextThenKeys(InputFrame frame)
    {
        var typing = new List<TypingEvent>(frame.KeysPressed.Count + 1);
        if (frame.TypedText.Length > 0) typing.Add(TypingEvent.Typed(frame.TypedText));
        foreach (var key in frame.KeysPressed) typing.Add(TypingEvent.Pressed(key));
        return typing;
    }
}
