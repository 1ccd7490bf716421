namespace Quorrel.Engine.Platform;

/// <summary>A clipboard that lives in memory, for the headless host and tests.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string? _text;

    public string? GetText() => _text;

    public void SetText(string text) => this._text = text;
}
