using Quorrel.Engine;
using Quorrel.Engine.UI;
using Quorrel.Game.State;

namespace Quorrel.Game.Menu;

/// <summary>The match-player screen: the player's name while an opponent is searched, and its back button.</summary>
public sealed class SetMyData : Behaviour
{
    public GameObject? screen;
    public Text? myName;
    public GameObject? backButton;

    public void MatchPlayer()
    {
        if (myName is not null) myName.Value = GameManager.Instance.nameMy ?? "";
        screen?.SetActive(true);
    }

    public void setBackButton(bool shown) => backButton?.SetActive(shown);

    public void Close() => screen?.SetActive(false);
}
