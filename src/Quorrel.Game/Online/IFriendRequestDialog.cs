namespace Quorrel.Game.Online;

/// <summary>The game scene's friend-request dialog, shown when the opponent asks to become friends.</summary>
public interface IFriendRequestDialog
{
    void showInvitationDialog(string? name, string? id, string? room);
}
