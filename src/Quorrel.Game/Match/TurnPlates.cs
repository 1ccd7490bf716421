using Quorrel.Engine;
using Quorrel.Engine.Rendering;

namespace Quorrel.Game.Match;

/// <summary>
/// Shows whose turn it is beyond the clock ring: the plate, picture and name of the player to move in full
/// light, the other player's dimmed.
/// </summary>
public sealed class TurnPlates : Behaviour
{
    /// <summary>How much of its own colour a waiting player's plate keeps.</summary>
    public const float DimLevel = 0.45f;

    public GameControllerScript? hud;

    private readonly List<(SpriteRenderer? Picture, TextMesh? Text, Color Base, int Player)> _parts = new();
    private int _shown = -1;

    /// <summary>The parts and their own colours, taken once the HUD has named and tinted them (after every start).</summary>
    private void Collect()
    {
        for (var player = 1; player <= 2; player++)
        {
            foreach (var name in new[] { "PlayerPlate", "Avatar" })
            {
                var picture = World.FindIncludingInactive(name + player)?.GetComponent<SpriteRenderer>();
                if (picture is not null) _parts.Add((picture, null, picture.Color, player));
            }
            var text = World.FindIncludingInactive("Name" + player)?.GetComponent<TextMesh>();
            if (text is not null) _parts.Add((null, text, text.Color, player));
        }
    }

    protected override void LateUpdate()
    {
        if (hud is null || hud.currentImage == _shown) return;
        if (_shown < 0) Collect();
        _shown = hud.currentImage;
        foreach (var (picture, text, baseColor, player) in _parts)
        {
            var color = player == _shown ? baseColor : Dim(baseColor);
            if (picture is not null) picture.Color = color;
            if (text is not null) text.Color = color;
        }
    }

    private static Color Dim(Color c) => new(c.R * DimLevel, c.G * DimLevel, c.B * DimLevel, c.A);
}
