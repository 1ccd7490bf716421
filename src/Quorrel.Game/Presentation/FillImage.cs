using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Rendering;

namespace Quorrel.Game.Presentation;

/// <summary>
/// A picture with a radial fill amount, drawn as a ring that empties clockwise from the top: the turn clocks.
/// The fill is clamped to 0..1.
/// </summary>
public sealed class FillImage : Behaviour
{
    private const int Segments = 64;
    private float _fillAmount = 1f;
    private LineRenderer? _line;

    public float Radius { get; set; } = 0.4f;
    public float Width { get; set; } = 0.07f;
    public Color Color { get; set; } = Color.White;

    public float fillAmount
    {
        get => _fillAmount;
        set
        {
            var v = Math.Clamp(value, 0f, 1f);
            if (v == _fillAmount && _line is not null) return;
            _fillAmount = v;
            Rebuild();
        }
    }

    protected override void Awake()
    {
        _line = GameObject.AddComponent<LineRenderer>();
        _line.UseWorldSpace = false;
        _line.SortingLayerName = SortingLayers.Overlay;
        _line.SortingOrder = 2;
        Rebuild();
    }

    private void Rebuild()
    {
        if (_line is null) return;
        _line.Width = Width;
        _line.Color = Color;
        var count = Math.Max(2, (int)MathF.Ceiling(Segments * _fillAmount) + 1);
        var points = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            // From the top, clockwise, over the filled part of the turn.
            var a = MathF.PI / 2 - 2 * MathF.PI * _fillAmount * i / (count - 1);
            points[i] = new Vector3(MathF.Cos(a) * Radius, MathF.Sin(a) * Radius, 0);
        }
        _line.SetPositions(points);
        _line.Enabled = _fillAmount > 0.001f;
    }
}
