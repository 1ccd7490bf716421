using Quorrel.Engine;
using Quorrel.Game.Shot;
using Quorrel.Game.State;

namespace Quorrel.Game.Match;

/// <summary>
/// Closing the window during an online match asks first, as "Leave game" does: leaving gives the stake up.
/// Offline, or once the match is decided, the window closes at once.
/// </summary>
public sealed class AskBeforeClosing : Behaviour
{
    public LeaveConfirmation? confirmation;

    protected override void OnEnable() => World.WantsToQuit += MayQuit;

    protected override void OnDisable() => World.WantsToQuit -= MayQuit;

    private bool MayQuit()
    {
        var gm = GameManager.Instance;
        if (gm.offlineMode || !gm.cueController.Exists() || gm.cueController!.ResultShown || !confirmation.Exists()) return true;
        confirmation!.ShowBeforeClosing();
        return false;
    }
}
