using Quorrel.Engine;
using Quorrel.Engine.UI;
using Quorrel.Game.Accounts;
using Quorrel.Game.Online;
using Quorrel.Game.State;

namespace Quorrel.Game.Menu;

/// <summary>
/// A table button of the table screen: with enough coins it sets the table and its stake and starts matchmaking,
/// or, for a friend's challenge, sends the invitation and waits for the answer on the pre-match screen.
/// </summary>
public sealed class SelectedTabluButtonClicked : Behaviour
{
    public int tableNumber;
    public int fee;

    protected override void Start()
    {
        if (GetComponent<Button>() is not { } button) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(startGame);
    }

    public void startGame()
    {
        var gm = GameManager.Instance;
        if (gm.coinsCount < fee)
        {
            gm.dialog?.SetActive(true);
            return;
        }
        var challenge = gm.inviteFriendActivated;
        gm.tableNumber = tableNumber;
        gm.payoutCoins = fee;
        if (challenge)
        {
            (gm.initMenuScript as InitMenuScript)?.backToMenuFromTableSelect();
            gm.inviteFriendActivated = false;
            if (gm.playfabManager is PlayFabManager inviter && gm.challengedFriendID is { Length: > 0 } friend)
            {
                inviter.challengeFriend(friend, Friends.InvitationMessage.StakeAndTable(fee, tableNumber));
                // The inviter waits on the pre-match screen, which can withdraw the invitation, not in the menu.
                if (gm.matchPlayerObject?.GetComponent<SetMyData>() is { } screen && inviter.sentInvitation is { } sent)
                {
                    screen.MatchPlayer();
                    screen.setBackButton(true);
                    screen.controlAvatars?.WaitFor(sent.FriendName);
                }
            }
            return;
        }
        InitMenuScript.StartQuickGame(World, gm.matchPlayerObject?.GetComponent<SetMyData>());
    }
}
