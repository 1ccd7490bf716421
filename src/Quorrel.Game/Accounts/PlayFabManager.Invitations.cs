using Quorrel.Game.Online;

namespace Quorrel.Game.Accounts;

/// <summary>The private room of an accepted invitation, through the realtime service when it offers private rooms.</summary>
public sealed partial class PlayFabManager
{
    // The invited player joins or creates the room named from the two ids: JoinOrCreatePrivateRoom, with
    // the rest of the rooms in PlayFabManager.Rooms.

    /// <summary>The inviter, after confirming: joins the room the friend created.</summary>
    public bool JoinPrivateRoom(string roomName) => GoOnline(() => _realtime is IPrivateRoomLobby rooms && rooms.JoinPrivateRoom(roomName));
}
