using Quorrel.Engine.Rendering;

namespace Quorrel.Engine.UI;

/// <summary>
/// A label: a string drawn in its rectangle, wrapped at the rectangle's width (or one line per '\n' when
/// wrapping is off), aligned horizontally and vertically. Labels let the pointer through by default.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = "";
    private LayoutKey? _layoutKey;
    private List<string> _lines = new();
    private float _laidOutSize;

    private readonly record struct LayoutKey(string Value, float Width, float Height, float Size, bool Bold, bool Wrap, bool Shrink, float MinSize, float Spacing);

    public Text()
    {
        Color = Theme.TextPrimary;
        RaycastTarget = false;
    }

    /// <summary>The string shown.</summary>
    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    public float FontSize { get; set; } = Theme.FontSize;
    public bool Bold { get; set; }
    public bool Wrap { get; set; } = true;
    public TextAlign Alignment { get; set; } = TextAlign.Center;
    public TextVerticalAlign VerticalAlignment { get; set; } = TextVerticalAlign.Middle;

    /// <summary>Distance between baselines as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>Shrinks the font (down to <see cref="MinFontSize"/>) until the text fits its rectangle.</summary>
    public bool ShrinkToFit { get; set; }
    public float MinFontSize { get; set; } = 14f;

    /// <summary>The lines as laid out for the current rectangle (before scaling).</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            Layout(out var lines, out _);
            return lines;
        }
    }

    /// <summary>The font size used after shrinking to fit.</summary>
    public float EffectiveFontSize
    {
        get
        {
            Layout(out _, out var size);
            return size;
        }
    }

    /// <summary>Width of the widest line at the font size, in canvas units.</summary>
    public float PreferredWidth
    {
        get
        {
            var measurer = World.TextMeasurer;
            return _value.Replace("\r\n", "\n").Split('\n').Max(l => measurer.Measure(l, FontSize, Bold));
        }
    }

    /// <summary>Height of the laid-out lines.</summary>
    public float PreferredHeight
    {
        get
        {
            Layout(out var lines, out var size);
            return lines.Count * size * LineSpacing;
        }
    }

    private void Layout(out List<string> lines, out float size)
    {
        var local = RectTransform.LocalRect;
        var key = new LayoutKey(_value, local.Width, local.Height, FontSize, Bold, Wrap, ShrinkToFit, MinFontSize, LineSpacing);
        if (_layoutKey != key)
        {
            var measurer = World.TextMeasurer;
            var fontSize = FontSize;
            var broken = Break(fontSize, local.Width, measurer);
            while (ShrinkToFit && fontSize > MinFontSize && !Fits(broken, fontSize, local.Width, local.Height, measurer))
            {
                fontSize = MathF.Max(MinFontSize, fontSize - 1);
                broken = Break(fontSize, local.Width, measurer);
            }
            _layoutKey = key;
            _lines = broken;
            _laidOutSize = fontSize;
        }
        lines = _lines;
        size = _laidOutSize;
    }

    private List<string> Break(float size, float width, ITextMeasurer measurer) =>
        Wrap ? TextLayout.Wrap(_value, width, size, measurer, Bold) : _value.Replace("\r\n", "\n").Split('\n').ToList();

    private bool Fits(List<string> lines, float size, float width, float height, ITextMeasurer measurer) =>
        lines.Count * size * LineSpacing <= height + 0.5f && lines.All(l => measurer.Measure(l, size, Bold) <= width + 0.5f);

    internal override void EmitBeforeChildren(UiDrawContext context)
    {
        if (_value.Length == 0) return;
        var color = DrawColor(context);
        if (color.A <= 0) return;
        Layout(out var lines, out var size);
        var s = LengthScale;
        context.Add(new UiTextCommand(lines, Rect, size * s, size * LineSpacing * s, color, Alignment, VerticalAlignment, Bold));
    }
}
