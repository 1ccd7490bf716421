using Quorrel.Engine;
using Quorrel.Engine.Rendering;

namespace Quorrel.Game.Table;

/// <summary>The group message of the tray; it switches to its alternative picture for the solids.</summary>
public sealed class ChangeBallsMessageText : Behaviour
{
    public Sprite? other;
    /// <summary>The caption that goes with the alternative picture.</summary>
    public string? otherText;

    public void changeSprite()
    {
        var picture = GetComponent<SpriteRenderer>() ?? GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        if (picture is not null && other is not null) picture.Sprite = other;
        var caption = GetComponentInChildren<TextMesh>(includeInactive: true);
        if (caption is not null && otherText is not null) caption.Text = otherText;
    }
}
