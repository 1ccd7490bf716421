using System.Numerics;

namespace Quorrel.Engine.Rendering;

/// <summary>
/// Draws a sprite at its object's transform, tinted. A fill below 1 shows part of it, as a UI image's fill
/// does: horizontal the left part, vertical the bottom part, radial a pie from the top running clockwise
/// (a turn clock on the table's plane).
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>When set, the sprite is stretched to this size in world units instead of its own.</summary>
    public Vector2? Size { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>How much of the sprite shows under <see cref="FillMethod"/>, 0..1 (NaN counts as 0).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    internal override void Emit(DrawList list)
    {
        if (Sprite is null || Color.A <= 0) return;
        if (FillMethod != FillMethod.None && FillAmount <= 0) return;
        var w = Size?.X ?? Sprite.WorldWidth;
        var h = Size?.Y ?? Sprite.WorldHeight;
        // Unit quad (0..1) → sprite rectangle around its pivot → object transform.
        var local = Matrix4x4.CreateScale(w, h, 1) * Matrix4x4.CreateTranslation(-Sprite.PivotX * w, -Sprite.PivotY * h, 0);
        list.World.Add(new WorldSpriteCommand(Sprite, local * Transform.LocalToWorld, Color, FlipX, FlipY,
            FillMethod, FillMethod == FillMethod.None ? 1f : FillAmount));
    }
}
