namespace Quorrel.Engine.UI;

/// <summary>A visible UI element with a colour (its alpha is its opacity) that can catch the pointer.</summary>
public abstract class Graphic : UIElement
{
    public Color Color { get; set; } = Color.White;

    /// <summary>The opacity, the colour's alpha.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Whether the element catches the pointer (and so hides what lies under it from it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A multiplier on the colour that buttons and toggles set for their hover, pressed and disabled looks.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The colour drawn: colour × tint, faded by the enclosing canvas groups.</summary>
    internal Color DrawColor(UiDrawContext context)
    {
        var c = Color * Tint;
        return c with { A = c.A * context.Alpha };
    }

    /// <summary>Scale factor for lengths such as corner radii and font sizes (the smaller axis).</summary>
    internal float LengthScale
    {
        get
        {
            var s = RectTransform.CanvasScale;
            return MathF.Min(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }
}
