namespace Quorrel.Engine.Platform;

/// <summary>The system clipboard's text. The window backend supplies the real one; headless runs use <see cref="MemoryClipboard"/>.</summary>
public interface IClipboard
{
    string? GetText();

    void SetText(string text);
}
