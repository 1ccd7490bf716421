namespace Quorrel.Game.Online;

/// <summary>The private rooms of an accepted invitation: named, not listed in the lobby, two players.</summary>
public interface IPrivateRoomLobby
{
    /// <summary>Joins the named room or creates it; false when the service cannot be reached.</summary>
    bool JoinOrCreatePrivateRoom(string roomName);

    /// <summary>Joins the named room that the invited friend created; false when the service cannot be reached.</summary>
    bool JoinPrivateRoom(string roomName);
}
