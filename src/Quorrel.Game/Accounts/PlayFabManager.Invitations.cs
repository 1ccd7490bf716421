using Quorrel.Game.Online;

namespace Quorrel.Game.Accounts;

/// <summary>The private room of an accepted invitation, through the realtime service when it offers private rooms.</summary>
public sealed partial class PlayFabManager
{
    /// <summary>The invited player: joins or creates the room named from the two ids, hidden from the lobby, for two.</summary>
    public bool JoinOrCreatePrivateRoom(string roomName)
    {
        if (_realtime is IPrivateRoomLobby rooms && rooms.JoinOrCreatePrivateRoom(roomName)) return true;
        Notice("Online play is not available: no realtime server is connected");
        return false;
    }

    /// <summary>The inviter, after confirming: joins the room the friend created.</summary>
    public bool JoinPrivateRoom(string roomName)
    {
        if (_realtime is IPrivateRoomLobby rooms && rooms.JoinPrivateRoom(roomName)) return true;
        Notice("Online play is not available: no realtime server is connected");
        return false;
    }
}
