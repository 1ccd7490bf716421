using Quorrel.Engine;
using Quorrel.Engine.Rendering;
using Quorrel.Game.State;

namespace Quorrel.Game.Match;

/// <summary>
/// Names the player the result banner speaks of: online the local player, offline the winner. The offline
/// shooter is the seat to move when the banner shows; it won unless the shot lost the match.
/// </summary>
public sealed class ResultBannerCaption : Behaviour
{
    public TextMesh? caption;

    /// <summary>The seat that won the offline match that just ended.</summary>
    public static int OfflineWinner(GameManager gm) => gm.iLost && !gm.iWon ? SeatNames.Other(gm.offlinePlayerTurn) : gm.offlinePlayerTurn;

    /// <summary>Whether the offline banner shows the loss: only when the computer beat the person playing it.</summary>
    public static bool OfflineShowsLoss(World world, GameManager gm) =>
        OfflineSeats.Of(world).PersonAgainstTheComputer is { } person && OfflineWinner(gm) != person;

    protected override void OnEnable()
    {
        if (caption is null) return;
        var gm = GameManager.Instance;
        caption.Text = gm.offlineMode ? SeatNames.Offline(World, OfflineWinner(gm)) + " wins" : gm.nameMy ?? "";
    }
}
