using Quorrel.Engine;
using Quorrel.Engine.Rendering;
using Quorrel.Game.State;

namespace Quorrel.Game.Match;

/// <summary>Names the player the result banner speaks to: offline the player who took the last shot.</summary>
public sealed class ResultBannerCaption : Behaviour
{
    public TextMesh? caption;

    protected override void OnEnable()
    {
        if (caption is null) return;
        var gm = GameManager.Instance;
        caption.Text = gm.offlineMode ? SeatNames.Offline(World, gm.offlinePlayerTurn) : gm.nameMy ?? "";
    }
}
