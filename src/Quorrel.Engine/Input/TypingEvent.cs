namespace Quorrel.Engine.Input;

/// <summary>One step of typing: characters typed (<see cref="Text"/>) or a key pressed (<see cref="Key"/>, with no text).</summary>
public readonly record struct TypingEvent(Key Key, string Text)
{
    public static TypingEvent Typed(string text) => new(Key.None, text);

    public static TypingEvent Pressed(Key key) => new(key, "");

    public bool IsText => Key == Key.None;
}
