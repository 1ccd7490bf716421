using System.Numerics;

namespace Quorrel.Engine.Rendering;

/// <summary>Draws a sprite at its object's transform, tinted.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>When set, the sprite is stretched to this size in world units instead of its own.</summary>
    public Vector2? Size { get; set; }

    internal override void Emit(DrawList list)
    {
        if (Sprite is null || Color.A <= 0) return;
        var w = Size?.X ?? Sprite.WorldWidth;
        var h = Size?.Y ?? Sprite.WorldHeight;
        // Unit quad (0..1) → sprite rectangle around its pivot → object transform.
        var local = Matrix4x4.CreateScale(w, h, 1) * Matrix4x4.CreateTranslation(-Sprite.PivotX * w, -Sprite.PivotY * h, 0);
        list.World.Add(new WorldSpriteCommand(Sprite, local * Transform.LocalToWorld, Color, FlipX, FlipY));
    }
}
