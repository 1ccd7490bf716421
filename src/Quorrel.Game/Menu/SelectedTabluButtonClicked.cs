using Quorrel.Engine;
using Quorrel.Engine.UI;
using Quorrel.Game.Accounts;
using Quorrel.Game.Online;
using Quorrel.Game.State;

namespace Quorrel.Game.Menu;

/// <summary>A table button of the table screen: with enough coins it sets the table and its stake and starts matchmaking.</summary>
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
                NotificationManager.In(World)?.Show("Invitation sent");
            }
            return;
        }
        InitMenuScript.StartQuickGame(World, gm.matchPlayerObject?.GetComponent<SetMyData>());
    }
}
