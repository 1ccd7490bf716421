using Quorrel.Engine;
using Quorrel.Engine.Animation;
using Quorrel.Game.State;

namespace Quorrel.Game.Shot;

public sealed partial class CueController
{
    /// <summary>The pocket buttons, one per pocket.</summary>
    public List<GameObject> callPocketsButtons = new();

    /// <summary>The "called" markers in pocket-number order (pocket 1 at index 0).</summary>
    public List<GameObject> calledPockets = new();

    /// <summary>Asks the player to call a pocket: the message and a button on every pocket.</summary>
    public void callPocket()
    {
        gameControllerScript?.showMessage(StaticStrings.callPocket);
        foreach (var button in callPocketsButtons)
        {
            button.SetActive(true);
            button.GetComponent<Animator>()?.Play("CallPocketShowAnimation");
        }
    }

    public void hidePocketButtons()
    {
        foreach (var button in callPocketsButtons) button.SetActive(false);
    }

    public void hideCalledPockets()
    {
        foreach (var marker in calledPockets) marker.SetActive(false);
    }

    /// <summary>The opponent called the pocket at <paramref name="index"/> (pocket number − 1).</summary>
    private void OnOpponentCalledPocket(int index)
    {
        gameControllerScript?.showMessage(Gm.nameOpponent + " " + StaticStrings.opponentCalledPocket);
        if (index >= 0 && index < calledPockets.Count) calledPockets[index].SetActive(true);
    }
}
