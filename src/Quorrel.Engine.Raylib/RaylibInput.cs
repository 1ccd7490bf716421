/*
 * Polls Raylib for the current mouse and keyboard state and packs it into a fresh InputFrame. One
 * static table pairs engine keys with Raylib keys; Read walks it to collect held and pressed keys,
 * and ToRaylib searches it for a single key. Typed text comes separately from Raylib's character
 * queue, which reading empties, so a second Read in the same frame would find no text.
 */
using System.Text;
using Quorrel.Engine.Input;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quorrel.Engine.Raylib;

/// <summary>Reads the mouse and keyboard from the window into the engine's <see cref="InputFrame"/>.</summary>
public static class RaylibInput
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeyMap();

    /// <summary>The Raylib key for an engine key (<see cref="KeyboardKey.Null"/> for <see cref="Key.None"/>).</summary>
    public static KeyboardKey ToRaylib(Key key)
    {
        // A key without an entry in the table falls through to Null.
        foreach (var (k, r) in Keys)
            if (k == key) return r;
        return KeyboardKey.Null;
    }

    /// <summary>The device state of this frame: pointer, buttons, wheel, held and pressed keys, typed text.</summary>
    public static InputFrame Read()
    {
        var frame = new InputFrame
        {
            PointerPosition = Rl.GetMousePosition(),
            PrimaryHeld = Rl.IsMouseButtonDown(MouseButton.Left),
            SecondaryHeld = Rl.IsMouseButtonDown(MouseButton.Right),
            Scroll = Rl.GetMouseWheelMove(),
            PointerInside = Rl.IsCursorOnScreen(),
        };
        foreach (var (key, raylib) in Keys)
        {
            if (Rl.IsKeyDown(raylib)) frame.KeysHeld.Add(key);
            // Auto-repeat counts as a press, so a key held down is reported again at each repeat,
            // while KeysHeld lists it throughout.
            if (Rl.IsKeyPressed(raylib) || Rl.IsKeyPressedRepeat(raylib)) frame.KeysPressed.Add(key);
        }
        frame.TypedText = ReadTypedText();
        return frame;
    }

    private static string ReadTypedText()
    {
        StringBuilder? typed = null;
        // Raylib returns 0 once the queue is empty, so this takes every character typed since the
        // last read, in order.
        for (var codepoint = Rl.GetCharPressed(); codepoint != 0; codepoint = Rl.GetCharPressed())
        {
            // Skips control characters and delete, and values such as lone surrogates, for which
            // the Rune constructor would throw.
            if (codepoint < 32 || codepoint == 127 || !Rune.IsValid(codepoint)) continue;
            (typed ??= new StringBuilder()).Append(new Rune(codepoint).ToString());
        }
        return typed?.ToString() ?? "";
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
