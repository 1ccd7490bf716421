using Quorrel.Game.Friends;
using Quorrel.Game.Online;

namespace Quorrel.Game.Accounts;

/// <summary>The private room of an accepted invitation, through the realtime service when it offers private rooms.</summary>
public sealed partial class PlayFabManager
{
    // The invited player joins or creates the room the server named for the two players (InvitationRoom, asked
    // by challengeFriend): JoinOrCreatePrivateRoom, with the rest of the rooms in PlayFabManager.Rooms.

    /// <summary>The invitation this player sent and still waits on; null when none is open.</summary>
    public SentInvitation? sentInvitation;

    /// <summary>The inviter, after confirming: joins the room the friend created.</summary>
    public bool JoinPrivateRoom(string roomName) => GoOnline(() => _realtime is IPrivateRoomLobby rooms && rooms.JoinPrivateRoom(roomName));

    /// <summary>The inviter gives up waiting: the friend is told, so that an acceptance on the way leads nowhere.</summary>
    public void WithdrawInvitation()
    {
        if (sentInvitation is not { } sent) return;
        sentInvitation = null;
        // An invitation whose room the server has not named yet never went out.
        if (sent.RoomName.Length > 0) SendInvitationAnswer(InvitationMessage.Stop, sent.FriendId, sent.RoomName);
    }
}

/// <summary>An invitation on its way: the friend asked, by id and as the friends screen named them, and the room it names (empty until the server named it).</summary>
public sealed record SentInvitation(string FriendId, string FriendName, string RoomName);
