using Quorrel.Engine;
using Quorrel.Engine.Rendering;
using Quorrel.Game.State;

namespace Quorrel.Game.Table;

/// <summary>Shows the pictures of the selected table: the table itself, and its body's edge under it.</summary>
public sealed class SetTableTexture : Behaviour
{
    public GameObject? downside;
    /// <summary>Table pictures by table number.</summary>
    public List<Sprite> sprites = new();
    /// <summary>The pictures under the table by table number.</summary>
    public List<Sprite> downsideSprites = new();

    protected override void Awake()
    {
        var table = GameManager.Instance.tableNumber;
        var own = GetComponent<SpriteRenderer>();
        if (own is not null && sprites.Count > 0) own.Sprite = sprites[Math.Clamp(table, 0, sprites.Count - 1)];
        var other = downside?.GetComponent<SpriteRenderer>();
        if (other is not null && downsideSprites.Count > 0) other.Sprite = downsideSprites[Math.Clamp(table, 0, downsideSprites.Count - 1)];
    }
}
