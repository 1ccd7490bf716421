using Quorrel.Engine.Rendering;

namespace Quorrel.Engine.UI;

/// <summary>
/// A picture on the canvas, tinted by its colour. Without a sprite it is a plain rectangle of its colour.
/// A fill method shows part of it (the turn clocks drain a radial fill); the object's z rotation turns it.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>A 1×1 white picture drawn for images without a sprite.</summary>
    internal static readonly Texture White = CreateWhite();

    public Sprite? Sprite { get; set; }

    /// <summary>Keeps the sprite's proportions, fitted and centred inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.None;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Default;
    public bool FillClockwise { get; set; } = true;

    /// <summary>The part shown, clamped to 0..1 (used only with a fill method).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sizes the rectangle to the sprite's pixels (one canvas unit per pixel).</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        RectTransform.SetSize(new(Sprite.Texture.Width, Sprite.Texture.Height));
    }

    internal override void EmitBeforeChildren(UiDrawContext context)
    {
        var color = DrawColor(context);
        if (color.A <= 0) return;
        if (FillMethod != FillMethod.None && FillAmount <= 0) return;
        var texture = Sprite?.Texture ?? White;
        var rect = Rect;
        if (PreserveAspect && Sprite is not null) rect = FitAspect(rect, texture.Width / (float)texture.Height);
        context.Add(new UiImageCommand(texture, rect, color, FillMethod, FillMethod == FillMethod.None ? 1f : FillAmount,
            RectTransform.CanvasRotation, FillOrigin, FillClockwise));
    }

    private static Rect FitAspect(Rect rect, float aspect)
    {
        if (rect.Height <= 0 || aspect <= 0) return rect;
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new Rect(rect.X + (rect.Width - w) / 2, rect.Y, w, rect.Height);
        }
        var h = rect.Width / aspect;
        return new Rect(rect.X, rect.Y + (rect.Height - h) / 2, rect.Width, h);
    }

    private static Texture CreateWhite()
    {
        var t = new Texture(1, 1, "white");
        t.Fill(Color.White);
        return t;
    }
}
