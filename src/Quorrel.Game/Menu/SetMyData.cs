using Quorrel.Engine;
using Quorrel.Engine.UI;
using Quorrel.Game.State;

namespace Quorrel.Game.Menu;

/// <summary>The pre-match screen's own side: the player's name and picture while an opponent is searched, and its back button.</summary>
public sealed class SetMyData : Behaviour
{
    public GameObject? screen;
    public Text? myName;
    public Image? avatar;
    public ControlAvatars? controlAvatars;
    public GameObject? backButton;

    /// <summary>The search begins: the own name and picture, and the reel from the start.</summary>
    public void MatchPlayer()
    {
        var gm = GameManager.Instance;
        if (myName is not null) myName.Value = gm.nameMy ?? "";
        if (avatar is not null && gm.avatarMy is not null) avatar.Sprite = gm.avatarMy;
        screen?.SetActive(true);
        controlAvatars?.ResetValues();
    }

    public void setBackButton(bool shown) => backButton?.SetActive(shown);

    public void Close() => screen?.SetActive(false);
}
