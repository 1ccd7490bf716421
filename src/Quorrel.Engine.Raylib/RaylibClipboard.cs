using Rl = Raylib_cs.Raylib;

namespace Quorrel.Engine.Raylib;

/// <summary>The system clipboard through the window (needs an open window).</summary>
public sealed class RaylibClipboard
{
    /// <summary>The clipboard's text, or null when it holds none.</summary>
    public string? GetText()
    {
        var text = Rl.GetClipboardText_();
        return string.IsNullOrEmpty(text) ? null : text;
    }

    public void SetText(string text) => Rl.SetClipboardText(text);
}
