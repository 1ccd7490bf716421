using Quorrel.Contracts.Backend;
using Quorrel.Contracts.Records;
using Quorrel.Engine;
using Quorrel.Game.Accounts;
using Quorrel.Game.Online;
using Quorrel.Game.State;

namespace Quorrel.Game.Friends;

/// <summary>What a received invitation message does: the dialog for an invitation and its answers, the end of the pre-match screen for a withdrawal.</summary>
public static class InvitationFlow
{
    /// <summary>The name the pre-match screen shows for an opponent whose records say nothing.</summary>
    public const string UnknownOpponentName = PlayFabManager.FallbackNameNoLoginKind;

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
                // One invitation at a time: a second one while the first is still open is turned down at once,
                // and the open one keeps its table and stake.
                if (dialog is not null && dialog.IsOpen && dialog.senderID != sender)
                {
                    (gm.playfabManager as PlayFabManager)?.SendInvitationAnswer(InvitationMessage.Reject, sender, message.RoomName);
                    return;
                }
                gm.payoutCoins = message.Stake;
                gm.tableNumber = message.Table;
                dialog?.showInvitationDialog(PhotonChatListener.Invited, message.SenderName, sender, message.RoomName);
                break;
            case InvitationMessage.Accept:
                dialog?.showInvitationDialog(PhotonChatListener.Accepted, message.SenderName, sender, message.RoomName);
                break;
            case InvitationMessage.Reject:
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

    /// <summary>The inviter withdrew after the acceptance: the waiting pre-match screen rejects the match.</summary>
    private static void Withdrawn(World world, string sender)
    {
        var gm = GameManager.Of(world);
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
