using Quorrel.Engine;

namespace Quorrel.Game.Table;

/// <summary>A tray ball: the end of its hide animation closes the gap in its row.</summary>
public sealed class BallUIController : Behaviour
{
    public PotedBallsGUIController? cont;

    protected override void Awake() => cont = World.FindIncludingInactive("PotedBallsGUI")?.GetComponent<PotedBallsGUIController>();

    public void moveOthersAfterPot() => cont?.moveOtherBalls();
}
