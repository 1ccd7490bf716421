using Quorrel.Engine;
using Quorrel.Game.Online;
using Quorrel.Game.State;

namespace Quorrel.Game.Match;

/// <summary>Sets up the in-game menu: registers it and removes the friend button offline or when the opponent is a friend already.</summary>
public sealed class CheckIfPlayerIsFriend : Behaviour
{
    public GameObject? AddFriendButton;
    public GameObject? mainObject;

    protected override void Start()
    {
        var gm = GameManager.Instance;
        gm.smallMenu = mainObject;
        gm.friendButtonMenu = AddFriendButton;
        if (gm.offlineMode)
        {
            AddFriendButton?.SetActive(false);
            if (mainObject is not null) MenuPanel.SetHeight(mainObject, PlayFabAddFriend.HeightWithoutFriendButton);
        }
        else if (gm.roomChannel is null)
        {
            Log.Warn("Not in a room.");
        }
        else
        {
            gm.playfabManager?.IsOpponentFriend(isFriend =>
            {
                if (!isFriend || !this.Exists()) return;
                PlayFabAddFriend.RemoveFriendButton();
            });
        }
    }
}
