using Quorrel.Engine;
using Quorrel.Engine.Rendering;
using Quorrel.Game.State;

namespace Quorrel.Game.Table;

/// <summary>Shows the cloth picture of the selected table, on the table and on its second picture.</summary>
public sealed class SetTableTexture : Behaviour
{
    public GameObject? downside;
    /// <summary>Table pictures by table number.</summary>
    public List<Sprite> sprites = new();

    protected override void Awake()
    {
        if (sprites.Count == 0) return;
        var picture = sprites[Math.Clamp(GameManager.Instance.tableNumber, 0, sprites.Count - 1)];
        var own = GetComponent<SpriteRenderer>();
        if (own is not null) own.Sprite = picture;
        var other = downside?.GetComponent<SpriteRenderer>();
        if (other is not null) other.Sprite = picture;
    }
}
