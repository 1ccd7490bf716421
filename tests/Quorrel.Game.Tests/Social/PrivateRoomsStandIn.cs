using Quorrel.Game.Online;

namespace Quorrel.Game.Tests.Social;

/// <summary>
/// A realtime service that records the private rooms asked for and names the opponent a test puts in the room;
/// the menu loads as without a realtime service.
/// </summary>
internal sealed class PrivateRoomsStandIn : IRealtimeLobby, IPrivateRoomLobby, IRoomOpponent
{
    public string? OpponentUserId { get; set; }

    public List<string> Calls { get; } = new();

    public bool IsAvailable => false;
    public bool IsConnectedAndReady => false;
    public string? CloudRegion => null;
    public float KeepAliveInBackground { get; set; }

    public void Authenticate(string playFabId, string token) { }
    public void ConnectUsingSettings() { }
    public void JoinLobby() { }
    public void Disconnect() { }
    public bool JoinRoomForTable(int tableNumber) => false;

    public bool JoinOrCreatePrivateRoom(string roomName)
    {
        Calls.Add("create " + roomName);
        return true;
    }

    public bool JoinPrivateRoom(string roomName)
    {
        Calls.Add("join " + roomName);
        return true;
    }

#pragma warning disable CS0067 // the stand-in never connects
    public event Action? ConnectedToMaster;
    public event Action? JoinedLobby;
    public event Action<string>? Disconnected;
#pragma warning restore CS0067
}
