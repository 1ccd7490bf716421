/*
 * Runs one panel that serves as question or notice, depending on the kind passed to
 * showInvitationDialog. That call stores who and which room the question concerns, and hideDialog
 * later combines the stored type with the pressed button to pick the answer to send.
 * InvitationFlow drives it from received messages and puts the stake in GameManager.payoutCoins
 * beforehand, because both the caption and the coin check read it there.
 */
using Quorrel.Engine;
using Quorrel.Engine.Animation;
using Quorrel.Engine.UI;
using Quorrel.Game.Accounts;
using Quorrel.Game.Menu;
using Quorrel.Game.Online;
using Quorrel.Game.State;

namespace Quorrel.Game.Friends;

/// <summary>
/// The menu's invitation dialog: an invitation from a friend, a friend's acceptance of the player's own
/// invitation, or a friend's refusal; its buttons send the answers and lead into the private room.
/// </summary>
public sealed class PhotonChatListener : Behaviour
{
    public const int Invited = 0;
    public const int Refused = 1;
    public const int Accepted = 2;

    public const string ShowState = "InvitationDialogShow";
    public const string HideState = "InvitationDialogHide";

    public Animator? animator;
    public Text? text;
    public Text? payoutCoinsText;
    public GameObject? okButton;
    public GameObject? rejectButton;
    public GameObject? acceptButton;
    public GameObject? panel;
    public SetMyData? matchPlayersCanvas;

    /// <summary>
    /// Either "invited" or "accepted" once a question has been shown. hideDialog matches on these
    /// exact strings, so both places must change together.
    /// </summary>
    public string type = "";
    public string senderID = "";
    public string roomName = "";
    /// <summary>The name the open invitation came with, for the pre-match screen that waits for its sender.</summary>
    public string senderName = "";

    /// <summary>Showing an invitation or an acceptance that still waits for the player's answer.</summary>
    public bool IsOpen => panel.Exists() && panel!.ActiveSelf && acceptButton.Exists() && acceptButton!.ActiveSelf;

    protected override void Start()
    {
        // InvitationFlow reaches this dialog through GameManager, so invitations can't be shown
        // until this has run.
        GameManager.Instance.invitationDialog = GameObject;
        animator = GetComponent<Animator>();
    }

    public void showInvitationDialog(int kind, string name, string id, string room)
    {
        string caption;
        switch (kind)
        {
            case Invited:
                ShowAnswerButtons(true);
                (type, senderID, roomName, senderName) = ("invited", id, room, name);
                caption = name + " invited you to game";
                break;
            case Refused:
                // Hiding the accept button makes IsOpen false, so a refusal doesn't count as a
                // pending question. The stored type, sender and room are left as they were.
                ShowAnswerButtons(false);
                caption = name + " can't play right now";
                break;
            case Accepted:
                ShowAnswerButtons(true);
                (type, senderID, roomName) = ("accepted", id, room);
                caption = name + " accepted your invitation";
                break;
            default:
                // An unknown kind leaves the dialog exactly as it was.
                return;
        }
        if (text is not null) text.Value = caption;
        if (payoutCoinsText is not null) payoutCoinsText.Value = GameManager.Instance.payoutCoins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        panel?.SetActive(true);
        animator?.Play(ShowState);
    }

    /// <summary>The dialog's buttons: "accepted" for accept, "rejected" for reject (and the ok of a refusal).</summary>
    public void hideDialog(string a)
    {
        var gm = GameManager.Instance;
        var manager = gm.playfabManager as PlayFabManager;
        // Having exactly the stake is enough: 100 coins cover a stake of 100, 99 don't.
        var enoughCoins = gm.coinsCount >= gm.payoutCoins;
        // IsOpen depends on the panel being active, so the answer must be chosen before the panel
        // is hidden below. The ok of a refusal skips the switch and just closes.
        if (manager is not null && IsOpen)
        {
            switch (type, a)
            {
                // The guarded case must precede the plain one, which then handles only the
                // shortage of coins.
                case ("invited", "accepted") when enoughCoins:
                    manager.SendInvitationAnswer(InvitationMessage.Accept, senderID, roomName);
                    // The invited player may be first in the room, so this call can create it. The
                    // inviter joins by the same name after receiving the acceptance.
                    manager.JoinOrCreatePrivateRoom(roomName);
                    matchPlayersCanvas?.MatchPlayer();
                    matchPlayersCanvas?.setBackButton(false);
                    matchPlayersCanvas?.controlAvatars?.WaitFor(senderName);
                    break;
                case ("invited", "accepted"):
                    // Too few coins still sends a refusal, which ends the inviter's wait; the
                    // player gets the coin dialog instead of a match.
                    manager.SendInvitationAnswer(InvitationMessage.Reject, senderID, roomName);
                    gm.dialog?.SetActive(true);
                    break;
                case ("invited", "rejected"):
                    manager.SendInvitationAnswer(InvitationMessage.Reject, senderID, roomName);
                    break;
                case ("accepted", "accepted") when enoughCoins:
                    manager.SendInvitationAnswer(InvitationMessage.Start, senderID, roomName);
                    matchPlayersCanvas?.MatchPlayer();
                    matchPlayersCanvas?.setBackButton(false);
                    manager.JoinPrivateRoom(roomName);
                    break;
                case ("accepted", "accepted"):
                    // The friend has already accepted and may be on the pre-match screen, so
                    // backing out sends Stop rather than Reject. InvitationFlow treats Stop as a
                    // withdrawal on their side.
                    manager.SendInvitationAnswer(InvitationMessage.Stop, senderID, roomName);
                    gm.dialog?.SetActive(true);
                    break;
                case ("accepted", "rejected"):
                    manager.SendInvitationAnswer(InvitationMessage.Stop, senderID, roomName);
                    break;
            }
        }
        panel?.SetActive(false);
        animator?.Play(HideState);
    }

    /// <summary>The inviter withdrew the invitation still shown: it closes, and a notice says why.</summary>
    public void Withdrawn()
    {
        // Closes without sending an answer, since the inviter has already ended it. InvitationFlow
        // checks beforehand that the open question came from that sender.
        panel?.SetActive(false);
        animator?.Play(HideState);
        NotificationManager.In(World)?.Show(senderName + " withdrew the invitation");
    }

    private void ShowAnswerButtons(bool answer)
    {
        // IsOpen reads the accept button's state, so this switch also decides whether the dialog
        // counts as awaiting an answer.
        acceptButton?.SetActive(answer);
        rejectButton?.SetActive(answer);
        okButton?.SetActive(!answer);
    }
}
