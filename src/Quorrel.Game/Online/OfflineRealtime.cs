/*
 * Answers the lobby interface without any network: connection calls return at once and raise no
 * event, so a caller has to test IsAvailable or the result of JoinRoomForTable instead of waiting
 * for JoinedLobby.
 */
namespace Quorrel.Game.Online;

/// <summary>No realtime service: nothing connects, matchmaking answers that it cannot.</summary>
public sealed class OfflineRealtime : IRealtimeLobby
{
    /// <summary>The region the realtime settings fix.</summary>
    public const string FixedRegion = "uae";

    public bool IsAvailable => false;
    public bool IsConnectedAndReady => false;
    /// <summary>
    /// Non-null although nothing is connected, so a region here is no sign of a connection.
    /// </summary>
    public string? CloudRegion => FixedRegion;
    public float KeepAliveInBackground { get; set; }

    public void Authenticate(string playFabId, string token) { }
    public void ConnectUsingSettings() { }
    public void JoinLobby() { }
    public void Disconnect() { }
    public bool JoinRoomForTable(int tableNumber) => false;

#pragma warning disable CS0067 // an offline service never raises them
    public event Action? ConnectedToMaster;
    public event Action? JoinedLobby;
    public event Action<string>? Disconnected;
#pragma warning restore CS0067
}
