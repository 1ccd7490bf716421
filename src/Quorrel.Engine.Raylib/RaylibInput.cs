using System.Text;
using Quorrel.Engine.Input;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quorrel.Engine.Raylib;

/// <summary>
/// Reads the mouse and keyboard from the window into the engine's <see cref="InputFrame"/>. Raylib keeps the
/// devices' state as of its last poll of the window's events, and its queues of pressed keys and typed
/// characters only until the next poll; a key or button that went down and up between two polls leaves no
/// state behind. So <see cref="Collect"/> runs after every poll (the host polls several times a frame while it
/// waits for the frame's slot) and gathers the queues and the buttons' edges; <see cref="Read"/> hands the
/// frame everything gathered since the previous frame, with the state at frame time.
/// </summary>
public sealed class RaylibInput
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeyMap();
    private static readonly Dictionary<KeyboardKey, Key> ByRaylib = Keys.ToDictionary(k => k.Raylib, k => k.Key);

    private readonly List<TypingEvent> _typing = new();
    private readonly StringBuilder _text = new();
    private readonly HashSet<Key> _pressed = new();
    private float _scroll;
    private System.Numerics.Vector2 _pointer;
    private bool _primaryPressed, _primaryReleased, _secondaryPressed, _secondaryReleased;

    /// <summary>The Raylib key for an engine key (<see cref="KeyboardKey.Null"/> for <see cref="Key.None"/>).</summary>
    public static KeyboardKey ToRaylib(Key key)
    {
        // A key without an entry in the table falls through to Null.
        foreach (var (k, r) in Keys)
            if (k == key) return r;
        return KeyboardKey.Null;
    }

    /// <summary>
    /// Gathers what the last poll of the window's events brought; call it after every poll. Answers whether the
    /// player did anything: moved the pointer, pressed, held or let go a key or button, typed or scrolled.
    /// </summary>
    public bool Collect()
    {
        var gathered = _typing.Count;
        // Key presses in the order they came, then the keyboard's auto-repeat of held keys.
        for (var key = (KeyboardKey)Rl.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Rl.GetKeyPressed())
            if (ByRaylib.TryGetValue(key, out var pressed)) Press(pressed);
        foreach (var (key, raylib) in Keys)
            if (Rl.IsKeyPressedRepeat(raylib)) Press(key);

        StringBuilder? typed = null;
        for (var codepoint = Rl.GetCharPressed(); codepoint != 0; codepoint = Rl.GetCharPressed())
        {
            if (codepoint < 32 || codepoint == 127 || !Rune.IsValid(codepoint)) continue;
            (typed ??= new StringBuilder()).Append(new Rune(codepoint).ToString());
        }
        if (typed is not null)
        {
            _text.Append(typed);
            _typing.Add(TypingEvent.Typed(typed.ToString()));
        }

        _scroll += Rl.GetMouseWheelMove();
        _primaryPressed |= Rl.IsMouseButtonPressed(MouseButton.Left);
        _primaryReleased |= Rl.IsMouseButtonReleased(MouseButton.Left);
        _secondaryPressed |= Rl.IsMouseButtonPressed(MouseButton.Right);
        _secondaryReleased |= Rl.IsMouseButtonReleased(MouseButton.Right);

        var pointer = Rl.GetMousePosition();
        var moved = pointer != _pointer;
        _pointer = pointer;
        return moved || _typing.Count > gathered || _scroll != 0 || _primaryPressed || _primaryReleased || _secondaryPressed || _secondaryReleased
            || Rl.IsMouseButtonDown(MouseButton.Left) || Rl.IsMouseButtonDown(MouseButton.Right);
    }

    private void Press(Key key)
    {
        _pressed.Add(key);
        _typing.Add(TypingEvent.Pressed(key));
    }

    /// <summary>The frame: the devices' state now and everything gathered since the previous frame.</summary>
    public InputFrame Read()
    {
        var frame = new InputFrame
        {
            PointerPosition = Rl.GetMousePosition(),
            PrimaryHeld = Rl.IsMouseButtonDown(MouseButton.Left),
            SecondaryHeld = Rl.IsMouseButtonDown(MouseButton.Right),
            PrimaryPressed = _primaryPressed,
            PrimaryReleased = _primaryReleased,
            SecondaryPressed = _secondaryPressed,
            SecondaryReleased = _secondaryReleased,
            Scroll = _scroll,
            PointerInside = Rl.IsCursorOnScreen(),
            TypedText = _text.ToString(),
        };
        foreach (var (key, raylib) in Keys)
            if (Rl.IsKeyDown(raylib)) frame.KeysHeld.Add(key);
        frame.KeysPressed.UnionWith(_pressed);
        frame.Typing.AddRange(_typing);
        Clear();
        return frame;
    }

    /// <summary>Forgets what was gathered (the frame of a script, which brings its own input, drops the devices').</summary>
    public void Clear()
    {
        _typing.Clear();
        _text.Clear();
        _pressed.Clear();
        _scroll = 0;
        _primaryPressed = _primaryReleased = _secondaryPressed = _secondaryReleased = false;
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        // These three loops rely on both enums numbering letters, digits and function keys
        // consecutively: i = 2 pairs C with C. Reordering Key would silently mismatch them.
        for (var i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        // The remaining keys are paired by name, so their order in either enum does not matter; a
        // new engine key needs an entry here to be read.
        map.AddRange(
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Tab, KeyboardKey.Tab),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        ]);
        return map.ToArray();
    }
}
