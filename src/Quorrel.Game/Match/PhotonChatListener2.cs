/*
 * Registers its object as the match's invitation dialog, then asks the player to accept or reject
 * a friend request. Accepting hands over to PlayFabAddFriend, which adds the opponent and reports
 * the outcome in the match bubble; both answers end in Hide.
 */
using Quorrel.Engine;
using Quorrel.Engine.Animation;
using Quorrel.Engine.Rendering;
using Quorrel.Game.Online;
using Quorrel.Game.State;

namespace Quorrel.Game.Match;

/// <summary>
/// The game scene's friend-request dialog: the opponent asked to become friends; accepting adds the
/// opponent to the player's own friends list (the opponent added the player when asking).
/// </summary>
public sealed class PhotonChatListener2 : Behaviour, IFriendRequestDialog
{
    public const string Suffix = " want to add you to Friends";

    public Animator? animator;
    public TextMesh? text;
    public GameObject? panel;
    public GameObject? okButton;
    public GameObject? rejectButton;
    public GameObject? acceptButton;

    public string type = "";
    public string? senderID;
    public string? roomName;

    protected override void Start()
    {
        GameManager.Instance.invitationDialog = GameObject;
        animator = GetComponent<Animator>();
    }

    /// <summary>
    /// The caption takes the opponent's name from the game record, not from the name argument; a
    /// null name there leaves only the suffix.
    /// </summary>
    public void showInvitationDialog(string? name, string? id, string? room)
    {
        rejectButton?.SetActive(true);
        acceptButton?.SetActive(true);
        okButton?.SetActive(false);
        (type, senderID, roomName) = ("invited", id, room);
        if (text is not null) text.Text = GameManager.Instance.nameOpponent + Suffix;
        panel?.SetActive(true);
        animator?.Play("InvitationDialogShow");
    }

    /// <summary>
    /// Adds the current match's opponent, whatever senderID holds, and closes without checking
    /// whether the add succeeded.
    /// </summary>
    public void accept()
    {
        PlayFabAddFriend.AddOpponentAsFriend(this, PlayFabAddFriend.NowFriends);
        Hide();
    }

    public void hideDialog(string a) => Hide();

    private void Hide()
    {
        panel?.SetActive(false);
        animator?.Play("InvitationDialogHide");
    }
}
