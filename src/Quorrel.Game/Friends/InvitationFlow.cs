using Quorrel.Contracts.Backend;
using Quorrel.Contracts.Realtime;
using Quorrel.Contracts.Records;
using Quorrel.Engine;
using Quorrel.Game.Accounts;
using Quorrel.Game.Online;
using Quorrel.Game.State;

namespace Quorrel.Game.Friends;

/// <summary>
/// What a received invitation message does: the dialog for an invitation, naming the inviter as the server knows
/// them (the chat's verified sender and that player's name record), for a room the server named for the two of
/// them; for the inviter waiting on the pre-match screen, the friend's acceptance starts the game at once (or is
/// withdrawn when the coins no longer cover the stake) and a refusal ends the wait; a withdrawal ends the invited
/// player's dialog or pre-match screen.
/// </summary>
public static class InvitationFlow
{
    /// <summary>The name the pre-match screen shows for an opponent whose records say nothing.</summary>
    public const string UnknownOpponentName = PlayFabManager.FallbackNameNoLoginKind;

    /// <summary>The inviter's name in the dialog when their records hold none.</summary>
    public const string UnnamedInviter = "A friend";

    public static void Receive(World world, string sender, InvitationMessage message)
    {
        var gm = GameManager.Of(world);
        var dialog = gm.invitationDialog.Exists() ? gm.invitationDialog!.GetComponent<PhotonChatListener>() : null;
        switch (message.Tag)
        {
            case InvitationMessage.Send:
                if (GameCatalogue.Shared.FindTable(message.Table) is not { } table || table.Fee != message.Stake)
                {
                    world.Log.Info($"Ignored an invitation from {sender} to table {message.Table} with a stake of {message.Stake}");
                    return;
                }
                // The room must be the one the server named for this sender and this player; any other leads nowhere.
                var me = (gm.playfabManager as PlayFabManager)?.PlayFabId;
                if (!InvitationRooms.TryRead(message.RoomName, out var inviterId, out var friendId) || inviterId != sender || friendId != me)
                {
                    world.Log.Info("Ignored an invitation from " + sender + ": its room is not the server's room for the two players");
                    return;
                }
                // One invitation at a time: a second one while the first is still open, or while the player waits
                // for the answer to their own, is turned down at once, and the open one keeps its table and stake.
                var waiting = (gm.playfabManager as PlayFabManager)?.sentInvitation is not null;
                if ((dialog is not null && dialog.IsOpen && dialog.senderID != sender) || waiting)
                {
                    (gm.playfabManager as PlayFabManager)?.SendInvitationAnswer(InvitationMessage.Reject, sender, message.RoomName);
                    return;
                }
                gm.payoutCoins = message.Stake;
                gm.tableNumber = message.Table;
                ShowInvitation(world, sender, message);
                break;
            case InvitationMessage.Accept:
                if (gm.playfabManager is not PlayFabManager inviter) return;
                if (Answers(inviter.sentInvitation, sender, message) is { } accepted) Accepted(inviter, accepted);
                else
                {
                    // Nothing waits for this acceptance any more (the wait was cancelled): the friend must not wait either.
                    world.Log.Info("An acceptance from " + sender + " for no open invitation: withdrawn");
                    inviter.SendInvitationAnswer(InvitationMessage.Stop, sender, message.RoomName);
                }
                break;
            case InvitationMessage.Reject:
                if (gm.playfabManager is PlayFabManager refused && Answers(refused.sentInvitation, sender, message) is not null)
                {
                    refused.sentInvitation = null;
                    WaitingScreen()?.controlAvatars?.CloseWaiting();
                }
                dialog?.showInvitationDialog(PhotonChatListener.Refused, message.SenderName, sender, message.RoomName);
                break;
            case InvitationMessage.Start:
                world.Log.Info("The inviter confirmed the game in " + message.RoomName);
                break;
            case InvitationMessage.Stop:
                Withdrawn(world, sender);
                break;
        }
    }

    /// <summary>The dialog, once the inviter's name is read from the server (the text's own name is only the sender's word).</summary>
    private static void ShowInvitation(World world, string sender, InvitationMessage message)
    {
        if (GameManager.Instance.playfabManager is not PlayFabManager manager) return;
        manager.ReadFriendRecords(sender, records =>
        {
            var gm = GameManager.Instance;
            if (!gm.invitationDialog.Exists() || gm.invitationDialog!.GetComponent<PhotonChatListener>() is not { } dialog) return;
            // Another invitation opened the dialog while this one's name was read: this one is turned down.
            if (dialog.IsOpen && dialog.senderID != sender)
            {
                manager.SendInvitationAnswer(InvitationMessage.Reject, sender, message.RoomName);
                return;
            }
            var name = records.TryGetValue(RecordKeys.PlayerName, out var known) && known.Length > 0 ? known : UnnamedInviter;
            if (name != message.SenderName) world.Log.Info("An invitation from " + sender + " called its sender otherwise than the server does");
            dialog.showInvitationDialog(PhotonChatListener.Invited, name, sender, message.RoomName);
        }, answerFailure: true);
    }

    /// <summary>The open invitation <paramref name="message"/> answers: from the friend asked, about its room.</summary>
    private static SentInvitation? Answers(SentInvitation? sent, string sender, InvitationMessage message) =>
        sent is not null && sent.FriendId == sender && sent.RoomName == message.RoomName ? sent : null;

    /// <summary>The friend accepted: with the stake still covered the inviter confirms and joins the friend's room, otherwise withdraws.</summary>
    private static void Accepted(PlayFabManager inviter, SentInvitation sent)
    {
        var gm = GameManager.Instance;
        inviter.sentInvitation = null;
        var screen = WaitingScreen();
        if (gm.coinsCount < gm.payoutCoins)
        {
            inviter.SendInvitationAnswer(InvitationMessage.Stop, sent.FriendId, sent.RoomName);
            screen?.controlAvatars?.CloseWaiting();
            gm.dialog?.SetActive(true);
            return;
        }
        inviter.SendInvitationAnswer(InvitationMessage.Start, sent.FriendId, sent.RoomName);
        if (screen is not null && !(screen.screen?.ActiveSelf ?? false)) screen.MatchPlayer();
        screen?.controlAvatars?.FriendAccepted(sent.FriendName);
        inviter.JoinPrivateRoom(sent.RoomName);
    }

    private static Menu.SetMyData? WaitingScreen() => GameManager.Instance.matchPlayerObject?.GetComponent<Menu.SetMyData>();

    /// <summary>The inviter withdrew: an invitation still asked closes, a waiting pre-match screen rejects the match.</summary>
    private static void Withdrawn(World world, string sender)
    {
        var gm = GameManager.Of(world);
        if (gm.invitationDialog.Exists() && gm.invitationDialog!.GetComponent<PhotonChatListener>() is { IsOpen: true } open && open.senderID == sender)
        {
            open.Withdrawn();
            return;
        }
        var screen = PreMatchScreen();
        if (screen is not null) screen.playerRejected = true;
        else gm.matchPlayerObject?.GetComponent<Menu.SetMyData>()?.Close();
        if (gm.playfabManager is not PlayFabManager { Backend: { } backend }) return;
        backend.GetUserData(new GetUserDataRequest { PlayFabId = sender }, data =>
        {
            var records = data.Data;
            if (records.TryGetValue(RecordKeys.LoggedType, out var kind) && kind.Value == PrefKeys.Facebook)
                return; // the opponent's picture and name come with the social profile, which the pre-match screen reads
            if (records.TryGetValue(RecordKeys.LoggedType, out _) && records.TryGetValue(RecordKeys.PlayerName, out var name))
            {
                gm.nameOpponent = name.Value;
                if (PreMatchScreen() is { } found) found.foundPlayer = true;
                gm.backButtonMatchPlayers?.SetActive(false);
                return;
            }
            gm.nameOpponent = UnknownOpponentName;
            if (PreMatchScreen() is { } unknown)
            {
                unknown.foundPlayer = true;
                unknown.playerRejected = true;
            }
        }, e => world.Log.Warn("Could not read the inviter's records: " + e.Error));
    }

    private static IPreMatchScreen? PreMatchScreen()
    {
        var gm = GameManager.Instance;
        if (gm.controlAvatars.Exists() && gm.controlAvatars is IPreMatchScreen screen) return screen;
        return gm.MatchPlayersCanvas.Exists() ? gm.MatchPlayersCanvas!.GetComponents<Behaviour>().OfType<IPreMatchScreen>().FirstOrDefault() : null;
    }
}
