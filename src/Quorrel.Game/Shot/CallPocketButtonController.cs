using Quorrel.Engine;
using Quorrel.Engine.Input;
using Quorrel.Engine.Rendering;
using Quorrel.Game.Online;
using Quorrel.Game.State;
using Quorrel.Table;

namespace Quorrel.Game.Shot;

/// <summary>A pocket's call button: tapping it calls that pocket for the shot.</summary>
public sealed class CallPocketButtonController : Behaviour
{
    public int potNumber;
    /// <summary>This pocket's "called" marker.</summary>
    public GameObject? calledPocket;
    /// <summary>Every pocket button (tagged "callPocket"), found when the button is created.</summary>
    public List<GameObject> callPockets = new();

    protected override void Awake() =>
        callPockets = World.Objects.Where(o => o.Tag == BallTags.CallPocket && !o.IsDestroyed).ToList();

    protected override void OnPointerDown(PointerEvent e) => Call();

    public void Call()
    {
        Log.Info("Called " + potNumber + " pocket");
        var gm = GameManager.Instance;
        gm.calledPocketID = potNumber;
        gm.calledPocket = true;
        calledPocket?.SetActive(true);
        foreach (var button in callPockets)
        {
            foreach (var picture in button.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
                picture.Color = new Color(1, 1, 1, 0);
            button.SetActive(false);
        }
        RoomEventSender.Send(RoomEventCode.PocketCalled, potNumber - 1);
    }
}
