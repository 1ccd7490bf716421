using System.Numerics;
using Quorrel.Engine.Rendering;

namespace Quorrel.Engine.UI;

/// <summary>A rounded rectangle with an optional soft shadow and outline: the toolkit's basic surface.</summary>
public sealed class Panel : Graphic
{
    public Panel() => Color = Theme.Surface;

    public float CornerRadius { get; set; } = Theme.CornerRadius;
    /// <summary>Blur size of the shadow; 0 for none.</summary>
    public float ShadowSize { get; set; } = Theme.ShadowSize;
    public Vector2 ShadowOffset { get; set; } = Theme.ShadowOffset;
    public Color ShadowColor { get; set; } = Theme.Shadow;
    /// <summary>Width of the outline; 0 for none.</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = Theme.Gold;

    internal override void EmitBeforeChildren(UiDrawContext context)
    {
        var color = DrawColor(context);
        var outline = OutlineColor with { A = OutlineColor.A * context.Alpha };
        if (color.A <= 0 && (OutlineWidth <= 0 || outline.A <= 0)) return;
        var s = LengthScale;
        // The shadow fades with the panel so a fading panel does not leave its shadow behind.
        var shadow = ShadowColor with { A = ShadowColor.A * context.Alpha * Math.Clamp(Color.A * Tint.A, 0f, 1f) };
        context.Add(new UiRectCommand(Rect, color, CornerRadius * s, ShadowSize * s, ShadowOffset * s, shadow, OutlineWidth * s, outline));
    }
}
