using Quorrel.Engine;
using Quorrel.Engine.Rendering;

namespace Quorrel.Game.Presentation;

/// <summary>
/// Keeps a text within a width: a text wider than <see cref="maxWidth"/> (world units, at the object's scale
/// of 1) is drawn smaller, so a long message still fits its bubble. Shorter texts keep the size set first.
/// </summary>
public sealed class FitTextToWidth : Behaviour
{
    public float maxWidth = 3.5f;

    private TextMesh? _text;
    private float _baseSize;
    private string? _fitted;

    protected override void Awake()
    {
        _text = GetComponent<TextMesh>();
        _baseSize = _text?.Size ?? 0;
    }

    protected override void LateUpdate()
    {
        if (_text is null || _text.Text == _fitted) return;
        _fitted = _text.Text;
        var width = World.TextMeasurer.Measure(_fitted, _baseSize);
        _text.Size = width > maxWidth && width > 0 ? _baseSize * maxWidth / width : _baseSize;
    }
}
