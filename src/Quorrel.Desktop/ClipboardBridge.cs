using Quorrel.Engine.Platform;
using Quorrel.Engine.Raylib;

namespace Quorrel.Desktop;

/// <summary>The window's clipboard as the platform service the widgets use.</summary>
public sealed class ClipboardBridge(RaylibClipboard window) : IClipboard
{
    public string? GetText() => window.GetText();
    public void SetText(string text) => window.SetText(text);
}
