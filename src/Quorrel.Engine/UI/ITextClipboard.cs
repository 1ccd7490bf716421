namespace Quorrel.Engine.UI;

/// <summary>
/// The system clipboard as input fields use it for paste and copy, looked up in <see cref="World.Services"/>.
/// Without one registered, paste and copy do nothing.
/// </summary>
public interface ITextClipboard
{
    string? GetText();
    void SetText(string text);
}
