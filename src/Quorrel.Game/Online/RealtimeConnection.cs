using Quorrel.Contracts.Realtime;
using Quorrel.Engine;
using Quorrel.Game.State;
using Quorrel.Services.Backend;
using Quorrel.Services.Realtime;

namespace Quorrel.Game.Online;

/// <summary>
/// The game's connection to the realtime rooms of its server: the lobby side the login and the menu use
/// (<see cref="IRealtimeLobby"/>) and the room events of a match (<see cref="IRoomEventChannel"/>). The client is
/// made on the first connect, once the backend's address is known, and delivers everything on the world's main
/// thread. Events whose content is of the wrong kind for their code are logged and dropped here; the service's
/// notice that the other player left arrives as event 254 carrying the leaver's actor number. A connection that
/// drops while the game wants its room back (<see cref="ResumeWanted"/>: a match under way) reconnects by itself
/// and rejoins the room within the keep-alive time, while the server keeps the seat; the server then sends the
/// table to resume from. Only when that fails is the loss reported (<see cref="Disconnected"/>).
/// </summary>
public sealed class RealtimeConnection : IRealtimeLobby, IRoomEventChannel, IRealtimeCallbacks, IPrivateRoomLobby, IRoomOpponent, IDisposable
{
    private readonly World _world;
    private readonly List<Action<RoomEvent>> _receivers = new();
    private readonly List<IRealtimeCallbacks> _roomTargets = new();
    private RealtimeClient? _client;
    private string? _userId;
    private string? _token;

    public RealtimeConnection(World world) => _world = world;

    /// <summary>How long a dropped connection tries to come back to its room: the time the server keeps the seat.</summary>
    public static readonly TimeSpan ReconnectTime = TimeSpan.FromSeconds(StaticStrings.photonDisconnectTimeout);

    /// <summary>The pause between two attempts to reconnect.</summary>
    public static readonly TimeSpan ReconnectPause = TimeSpan.FromSeconds(1);

    /// <summary>Whether a dropped connection should come back to its room (the game says so while a match is under way).</summary>
    public Func<bool>? ResumeWanted { get; set; }

    /// <summary>The connection dropped and is coming back to its room.</summary>
    public bool Reconnecting => _rejoining is not null;

    /// <summary>The dropped connection is back in its room.</summary>
    public event Action? Reconnected;

    /// <summary>The room the client is in, remembered past a drop.</summary>
    private string? _room;
    /// <summary>The room a reconnection goes back to, while it tries.</summary>
    private string? _rejoining;
    private DateTime _rejoinUntil;
    private DisconnectCause _dropCause;

    /// <summary>The client, once the first connect made it.</summary>
    public RealtimeClient? Client => _client;

    public bool IsAvailable => _client is not null || _world.Services.Get<BackendClientSettings>() is not null;
    public bool IsConnectedAndReady => _client?.IsConnectedAndReady == true;
    public string? CloudRegion => OfflineRealtime.FixedRegion;
    public bool InRoom => _client?.InRoom == true;
    public bool InLobby => _client?.InLobby == true;
    public RealtimeRoom? CurrentRoom => _client?.CurrentRoom;
    public bool IsMasterClient => _client?.IsMasterClient == true;

    /// <summary>In a friend's room as a spectator: the room's events arrive behind time, and this game sends none.</summary>
    public bool IsWatching => _client?.IsWatching == true;

    private float _keepAlive;
    public float KeepAliveInBackground
    {
        get => _keepAlive;
        set
        {
            _keepAlive = value;
            if (_client is not null) _client.KeepAliveInBackground = value;
        }
    }

    public event Action? ConnectedToMaster;
    public event Action? JoinedLobby;
    public event Action<string>? Disconnected;

    public void Authenticate(string playFabId, string token)
    {
        _userId = playFabId;
        _token = token;
        if (_client is null) return;
        _client.AuthValues = Credentials();
        _client.NickName = playFabId;
    }

    public void ConnectUsingSettings()
    {
        if (_userId is null || _token is null) return;
        if (EnsureClient() is { } client) client.ConnectUsingSettings();
    }

    public void JoinLobby() => _client?.JoinLobby();

    public void Disconnect() => _client?.Disconnect();

    /// <summary>Joins the oldest open room of the table, or creates one (and creates one when no room is offered).</summary>
    public bool JoinRoomForTable(int tableNumber)
    {
        if (_client is not { IsConnectedAndReady: true } client) return false;
        return client.JoinRandomOrCreateRoom(TableRooms.Expectation(tableNumber), TableRooms.Public(tableNumber));
    }

    public bool CreateTableRoom(int tableNumber) => _client?.CreateRoom(null, TableRooms.Public(tableNumber)) == true;

    public bool LeaveRoom() => _client?.LeaveRoom() == true;

    /// <summary>Asks to watch the match the friend plays; the answer comes as a watching or watch-failed callback.</summary>
    public bool WatchFriend(string friendId) => _client?.WatchFriend(friendId) == true;

    /// <summary>An invitation's room: named from the two ids, hidden from the lobby, at the invitation's table.</summary>
    public bool JoinOrCreatePrivateRoom(string roomName) =>
        _client?.JoinOrCreateRoom(roomName, TableRooms.Private(GameManager.Instance.tableNumber)) == true;

    public bool JoinPrivateRoom(string roomName) => _client?.JoinRoom(roomName) == true;

    /// <summary>The other player's backend id: the room knows players by the id they authenticated with.</summary>
    public string? OpponentUserId => _client?.CurrentRoom?.Others.FirstOrDefault()?.UserId;

    public bool SetRoomProperty(string key, object? value) =>
        _client?.CurrentRoom?.SetCustomProperties(new Dictionary<string, object?> { [key] = value }) == true;

    /// <summary>The server's match of the current room, or null.</summary>
    public string? CurrentMatch => _client?.CurrentRoom?.CustomProperties.GetValueOrDefault(RoomProperties.Match) as string;

    /// <summary>Receives the room callbacks (joined, created, entered, left…) on the main thread.</summary>
    public void AddCallbackTarget(IRealtimeCallbacks target)
    {
        if (!_roomTargets.Contains(target)) _roomTargets.Add(target);
        _client?.AddCallbackTarget(target);
    }

    public void RemoveCallbackTarget(IRealtimeCallbacks target)
    {
        _roomTargets.Remove(target);
        _client?.RemoveCallbackTarget(target);
    }

    // ---- the room's events ----

    public void Raise(byte code, object? content)
    {
        // A spectator's game sends nothing into the room it watches (the server would refuse it anyway).
        if (IsWatching) return;
        _client?.RaiseEvent(code, content);
    }

    public void FlushOutgoing()
    {
        // The client sends each event as it is raised: there is nothing queued to flush.
    }

    public void AddCallback(Action<RoomEvent> callback)
    {
        if (!_receivers.Contains(callback)) _receivers.Add(callback);
    }

    public void RemoveCallback(Action<RoomEvent> callback) => _receivers.Remove(callback);

    private void OnEvent(RoomEventData data)
    {
        // The service's own leave notice has no content; the leave callback below delivers it with the leaver's actor.
        if (data.Code == RoomEvents.PlayerLeft && data.CustomData is null) return;
        Deliver(new RoomEvent(data.Code, data.CustomData, data.Sender));
    }

    private void Deliver(RoomEvent e)
    {
        if (!RoomEvents.Fits(e.Code, e.Content))
        {
            _world.Log.Warn($"Room event {e.Code} ignored: its content is {RoomEvents.KindOf(e.Content)}");
            return;
        }
        foreach (var receiver in _receivers.ToArray())
        {
            if (!_receivers.Contains(receiver)) continue;
            receiver(e);
        }
    }

    // ---- the client's own callbacks ----

    void IRealtimeCallbacks.OnConnectedToMaster()
    {
        // Back at the server after a drop: straight to the room the seat waits in.
        if (_rejoining is { } room) _client?.JoinRoom(room);
        ConnectedToMaster?.Invoke();
    }

    void IRealtimeCallbacks.OnJoinedLobby() => JoinedLobby?.Invoke();

    void IRealtimeCallbacks.OnJoinedRoom()
    {
        _room = _client?.CurrentRoom?.Name;
        if (_rejoining is null) return;
        _rejoining = null;
        _world.Log.Info("Reconnected to room " + _room);
        Reconnected?.Invoke();
    }

    void IRealtimeCallbacks.OnJoinRoomFailed(short returnCode, string message)
    {
        // The seat is gone (the time ran out, the match ended): the loss stands.
        if (_rejoining is not null) GiveUpRejoin("the room refused the way back: " + message);
    }

    void IRealtimeCallbacks.OnLeftRoom() => _room = null;

    void IRealtimeCallbacks.OnDisconnected(DisconnectCause cause)
    {
        if (_rejoining is not null)
        {
            if (DateTime.UtcNow < _rejoinUntil) _ = TryAgainAsync();
            else GiveUpRejoin("the server did not answer in time");
            return;
        }
        var room = _room;
        _room = null;
        if (room is not null && cause is not (DisconnectCause.DisconnectByClientLogic or DisconnectCause.CustomAuthenticationFailed) && ResumeWanted?.Invoke() == true)
        {
            _world.Log.Info($"The connection dropped ({cause}): coming back to room {room}");
            _rejoining = room;
            _dropCause = cause;
            _rejoinUntil = DateTime.UtcNow + ReconnectTime;
            _ = TryAgainAsync();
            return;
        }
        Disconnected?.Invoke(cause.ToString());
    }

    /// <summary>Connects again after a pause; the answer comes as a callback (master, or another drop).</summary>
    private async Task TryAgainAsync()
    {
        await Task.Delay(ReconnectPause).ConfigureAwait(false);
        _world.SyncContext.Post(_ =>
        {
            if (_rejoining is null) return;
            if (_client?.ConnectUsingSettings() != true) GiveUpRejoin("the client could not connect");
        }, null);
    }

    /// <summary>The way back failed: the loss is reported as the drop's, and the game deals with it as before.</summary>
    private void GiveUpRejoin(string why)
    {
        _world.Log.Info("No way back to room " + _rejoining + ": " + why);
        _rejoining = null;
        Disconnected?.Invoke(_dropCause.ToString());
    }
    void IRealtimeCallbacks.OnPlayerLeftRoom(RealtimePlayer otherPlayer) => Deliver(new RoomEvent(RoomEventCode.PlayerLeft, otherPlayer.ActorNumber, otherPlayer.ActorNumber));
    void IRealtimeCallbacks.OnEventRefused(byte code, string reason) => _world.Log.Warn($"The server did not relay room event {code}: {reason}");

    private RealtimeClient? EnsureClient()
    {
        if (_client is not null) return _client;
        if (_world.Services.Get<BackendClientSettings>() is not { } backend) return null;
        // The client delivers on the context it is made on: make it on the world's.
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_world.SyncContext);
        try
        {
            _client = new RealtimeClient(new RealtimeClientSettings { BaseAddress = backend.BaseAddress });
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
        _client.KeepAliveInBackground = _keepAlive;
        _client.AuthValues = Credentials();
        _client.NickName = _userId ?? "";
        _client.AddCallbackTarget(this);
        foreach (var target in _roomTargets) _client.AddCallbackTarget(target);
        _client.EventReceived += OnEvent;
        return _client;
    }

    private AuthenticationValues Credentials() => AuthenticationValues.ForPlayer(_userId!, _token!);

    /// <summary>The application went to the background or came back: the keep-alive honours <see cref="KeepAliveInBackground"/>.</summary>
    public void SetPaused(bool paused) => _client?.SetPaused(paused);

    public void Dispose()
    {
        if (_client is null) return;
        _client.EventReceived -= OnEvent;
        _client.Dispose();
        _client = null;
    }
}
