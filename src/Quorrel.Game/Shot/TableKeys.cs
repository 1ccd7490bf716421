using Quorrel.Engine;
using Quorrel.Engine.Input;
using Quorrel.Game.Match;
using Quorrel.Game.Presentation;
using Quorrel.Game.State;

namespace Quorrel.Game.Shot;

/// <summary>
/// The table's keyboard: Down and Up pull the power cue and Space shoots (Shift for larger steps); Escape
/// cancels a pull, else closes the newest open panel, else opens the in-game menu. The fine-aim keys are
/// read by the cue ball's own aiming.
/// </summary>
public sealed class TableKeys : Behaviour
{
    public PlayFabAddFriend? menu;

    protected override void Update()
    {
        var power = GameManager.Instance.cueController?.ShotPowerIndicator;
        var panels = PanelStack.Of(World);

        if (Input.GetKeyDown(Key.Escape))
        {
            if (power is { Pulling: true }) power.Cancel();
            else if (!panels.CloseTop()) menu?.showMenu();
            return;
        }
        if (!TableInput.PersonMayAct(World) || power is null) return;

        var step = Input.ShiftHeld ? ShotPowerScript.KeyPowerStepLarge : ShotPowerScript.KeyPowerStep;
        if (Input.GetKeyDown(Key.Down)) power.PullByKeys(step);
        if (Input.GetKeyDown(Key.Up)) power.PullByKeys(-step);
        if (Input.GetKeyDown(Key.Space)) power.ShootByKeys();
    }
}
