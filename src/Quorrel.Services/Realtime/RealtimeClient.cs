using System.Diagnostics;
using System.Net.WebSockets;
using MessagePack;
using Quorrel.Contracts.Realtime;
using Quorrel.Services.Sockets;

namespace Quorrel.Services.Realtime;

/// <summary>
/// The game's client of the realtime room service (<c>/realtime</c> on the game's server). Every
/// operation is queued and sent by a background writer at once; answers and room events are
/// applied to the client's state and delivered to the callback targets and <see cref="EventReceived"/>
/// through the synchronisation context the client was created on (the game's main thread), in
/// the order the server sent them. A background keep-alive pings the server; while the
/// application is paused it goes on for <see cref="KeepAliveInBackground"/> seconds only, after
/// which the server's time-out removes the player.
/// </summary>
public sealed class RealtimeClient : IDisposable
{
    private static readonly byte[] PingFrame = Frame.Build(RealtimeOps.Ping, 0);

    private readonly RealtimeClientSettings _settings;
    private readonly SynchronizationContext? _context = SynchronizationContext.Current;
    private readonly List<IRealtimeCallbacks> _targets = [];
    private readonly Lock _gate = new();
    private FrameSocket? _socket;
    private bool _closingByClient;
    private long _pausedSince;
    private bool _joinedLobby;

    /// <summary>A join was given up before its answer came: the answer is dropped, up to the server's word that the room is left.</summary>
    private bool _joinGivenUp;

    public RealtimeClient(RealtimeClientSettings settings) => _settings = settings;

    public AuthenticationValues? AuthValues { get; set; }

    /// <summary>The name the other players see; the game uses the backend player id.</summary>
    public string NickName { get; set; } = "";

    /// <summary>Seconds the keep-alive continues while the application is paused.</summary>
    public float KeepAliveInBackground { get; set; }

    public ClientState State { get; private set; } = ClientState.Disconnected;
    public bool IsConnected => State is not (ClientState.Disconnected or ClientState.WaitingForAuthentication or ClientState.Connecting);
    public bool IsConnectedAndReady => State is ClientState.ConnectedToMaster or ClientState.JoinedLobby or ClientState.Joined;
    public bool InLobby => State == ClientState.JoinedLobby;
    public bool InRoom => State == ClientState.Joined && CurrentRoom is not null;
    public RealtimeRoom? CurrentRoom { get; private set; }
    public RealtimePlayer? LocalPlayer { get; private set; }
    public bool IsMasterClient => LocalPlayer?.IsMasterClient == true;

    /// <summary>In a room as a spectator: <see cref="LocalPlayer"/> is null, and the room's events arrive some seconds behind its players.</summary>
    public bool IsWatching { get; private set; }
    public string? UserId { get; private set; }

    /// <summary>Room events raised by the other players, and the service's player-left event 254.</summary>
    public event Action<RoomEventData>? EventReceived;

    public void AddCallbackTarget(IRealtimeCallbacks target)
    {
        if (!_targets.Contains(target)) _targets.Add(target);
    }

    public void RemoveCallbackTarget(IRealtimeCallbacks target) => _targets.Remove(target);

    /// <summary>
    /// Connects and authenticates with <see cref="AuthValues"/>. Without credentials the client only
    /// waits for them (nothing is opened and no callback comes), so that the start-up request made
    /// before any login neither fails nor counts as a connection; the request after the token
    /// arrives connects. While connecting or connected this does nothing and answers false.
    /// </summary>
    public bool ConnectUsingSettings()
    {
        lock (_gate)
        {
            if (State is not (ClientState.Disconnected or ClientState.WaitingForAuthentication)) return false;
            if (AuthValues?.UserId is null || AuthValues.Token is null)
            {
                State = ClientState.WaitingForAuthentication;
                return true;
            }
            State = ClientState.Connecting;
            _closingByClient = false;
        }
        _ = ConnectAsync(AuthValues.UserId, AuthValues.Token, NickName.Length > 0 ? NickName : AuthValues.UserId);
        return true;
    }

    public void Disconnect()
    {
        FrameSocket? socket;
        lock (_gate)
        {
            if (State == ClientState.WaitingForAuthentication) State = ClientState.Disconnected;
            socket = _socket;
            if (socket is null) return;
            _closingByClient = true;
            State = ClientState.Disconnecting;
        }
        _ = socket.CloseAsync();
    }

    public bool JoinLobby() => Send(Frame.Build(RealtimeOps.JoinLobby, 0));

    /// <summary>Joins the oldest visible room of the lobby whose lobby properties equal <paramref name="expected"/>, or creates one with <paramref name="options"/>.</summary>
    public bool JoinRandomOrCreateRoom(IReadOnlyDictionary<string, object?> expected, RoomOptions options) => JoinRandom(expected, options);

    public bool JoinRandomRoom(IReadOnlyDictionary<string, object?> expected) => JoinRandom(expected, null);

    /// <summary>Creates a room; a null name lets the service name it.</summary>
    public bool CreateRoom(string? name, RoomOptions options) => Joining(Frame.Build(RealtimeOps.CreateRoom, 2, (ref MessagePackWriter w) =>
    {
        w.Write(name);
        PropertyCodec.WriteOptions(ref w, options);
    }));

    public bool JoinRoom(string name) => Joining(Frame.Build(RealtimeOps.JoinRoom, 1, (ref MessagePackWriter w) => w.Write(name)));

    public bool JoinOrCreateRoom(string name, RoomOptions options) => Joining(Frame.Build(RealtimeOps.JoinOrCreateRoom, 2, (ref MessagePackWriter w) =>
    {
        w.Write(name);
        PropertyCodec.WriteOptions(ref w, options);
    }));

    /// <summary>
    /// Watches the match the friend <paramref name="friendId"/> plays (the server checks that the friend holds this player as
    /// a friend): answered by <see cref="IRealtimeCallbacks.OnWatching"/> with the current table, or <see cref="IRealtimeCallbacks.OnWatchFailed"/>.
    /// </summary>
    public bool WatchFriend(string friendId) => Joining(Frame.Build(RealtimeOps.WatchFriend, 1, (ref MessagePackWriter w) => w.Write(friendId)));

    /// <summary>
    /// Leaves the current room. While a join is still unanswered (a table search can wait some seconds for an
    /// opponent of a closer rating) it gives the join up instead: the client is outside rooms at once, and
    /// whatever the server answered to the join before it heard of this is dropped, with no callback.
    /// </summary>
    public bool LeaveRoom()
    {
        if (State == ClientState.Joining)
        {
            _joinGivenUp = true;
            State = OutsideRooms;
            return Send(Frame.Build(RealtimeOps.LeaveRoom, 0));
        }
        if (!InRoom) return false;
        State = ClientState.Leaving;
        return Send(Frame.Build(RealtimeOps.LeaveRoom, 0));
    }

    public bool SetRoomProperties(IReadOnlyDictionary<string, object?> properties) =>
        InRoom && Send(Frame.Build(RealtimeOps.SetProperties, 1, (ref MessagePackWriter w) => PropertyCodec.Write(ref w, properties)));

    /// <summary>
    /// Raises an event to the other players of the room, reliably and in order, not cached (the
    /// only options the game uses). The content is null, an int, a bool, a string, a
    /// <see cref="System.Numerics.Vector3"/>, a <see cref="System.Numerics.Quaternion"/> or a
    /// Vector3 array.
    /// </summary>
    public bool RaiseEvent(byte code, object? content) => InRoom && Send(EventFrame(code, content));

    /// <summary>The frame that raises an event: its code, then its content.</summary>
    internal static byte[] EventFrame(byte code, object? content) =>
        Frame.Build(RealtimeOps.RaiseEvent, 2, (ref MessagePackWriter w) =>
        {
            w.Write(code);
            EventContent.Write(ref w, content);
        });

    /// <summary>Sends a keep-alive now (besides the background one).</summary>
    public void SendKeepAlive() => Send(PingFrame);

    /// <summary>The application went to the background (true) or came back (false).</summary>
    public void SetPaused(bool paused) => Interlocked.Exchange(ref _pausedSince, paused ? Stopwatch.GetTimestamp() : 0);

    public void Dispose()
    {
        FrameSocket? socket;
        lock (_gate)
        {
            socket = _socket;
            _socket = null;
            _closingByClient = true;
        }
        // Aborts at once and lets the reader finish on its own: the caller (the game's main thread) never waits.
        _ = socket?.DisposeAsync().AsTask();
    }

    private bool JoinRandom(IReadOnlyDictionary<string, object?> expected, RoomOptions? create) => Joining(JoinRandomFrame(expected, create));

    /// <summary>The frame that asks for the oldest room with <paramref name="expected"/> properties, made with <paramref name="create"/> when none is.</summary>
    internal static byte[] JoinRandomFrame(IReadOnlyDictionary<string, object?> expected, RoomOptions? create) =>
        Frame.Build(RealtimeOps.JoinRandom, 3, (ref MessagePackWriter w) =>
        {
            PropertyCodec.Write(ref w, expected);
            w.Write(create is not null);
            if (create is null) w.WriteNil();
            else PropertyCodec.WriteOptions(ref w, create);
        });

    private bool Joining(byte[] frame)
    {
        if (!IsConnectedAndReady || InRoom) return false;
        State = ClientState.Joining;
        return Send(frame);
    }

    private bool Send(byte[] frame)
    {
        var socket = _socket;
        if (socket is null || !IsConnected) return false;
        socket.Send(frame);
        return true;
    }

    private bool KeepAliveDue()
    {
        var since = Interlocked.Read(ref _pausedSince);
        return since == 0 || Stopwatch.GetElapsedTime(since).TotalSeconds < KeepAliveInBackground;
    }

    private async Task ConnectAsync(string userId, string token, string nickname)
    {
        var socket = new FrameSocket { PingFrame = PingFrame, ShouldPing = KeepAliveDue };
        try
        {
            await socket.ConnectAsync(ServiceAddress.For(_settings.BaseAddress, RealtimeOps.Path), _settings.ConnectTimeout, CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or HttpRequestException)
        {
            await socket.DisposeAsync().ConfigureAwait(false);
            Post(() => Disconnected(DisconnectCause.ExceptionOnConnect));
            return;
        }
        lock (_gate) _socket = socket;
        socket.Send(Frame.Build(RealtimeOps.Authenticate, 3, (ref MessagePackWriter w) =>
        {
            w.Write(userId);
            w.Write(token);
            w.Write(nickname);
        }));
        socket.Start(Received, () => Closed(socket), _settings.KeepAliveInterval);
    }

    private void Closed(FrameSocket socket)
    {
        var cause = _closingByClient ? DisconnectCause.DisconnectByClientLogic
            : socket.CloseStatus == WebSocketCloseStatus.PolicyViolation && socket.CloseDescription?.StartsWith("authentication", StringComparison.Ordinal) == true
                ? DisconnectCause.CustomAuthenticationFailed
            : socket.CloseStatus is null ? DisconnectCause.ServerTimeout
            : DisconnectCause.DisconnectByServerLogic;
        Post(() =>
        {
            lock (_gate)
            {
                if (_socket == socket) _socket = null;
            }
            _ = socket.DisposeAsync();
            Disconnected(cause);
        });
    }

    /// <summary>Where the client stands when it is in no room: back in the lobby once it has joined it.</summary>
    private ClientState OutsideRooms => _joinedLobby ? ClientState.JoinedLobby : ClientState.ConnectedToMaster;

    private void Disconnected(DisconnectCause cause)
    {
        _joinedLobby = false;
        _joinGivenUp = false;
        State = ClientState.Disconnected;
        CurrentRoom = null;
        IsWatching = false;
        LocalPlayer = null;
        foreach (var target in _targets.ToList()) target.OnDisconnected(cause);
    }

    /// <summary>Decodes on the reader's thread; state changes and callbacks run on the client's context.</summary>
    private void Received(ReadOnlyMemory<byte> data)
    {
        Action apply;
        try
        {
            apply = Decode(data);
        }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException or OverflowException)
        {
            return;
        }
        Post(apply);
    }

    private Action Decode(ReadOnlyMemory<byte> data)
    {
        var reader = new MessagePackReader(data);
        var (kind, _) = Frame.ReadHeader(ref reader);
        switch (kind)
        {
            case RealtimeOps.ConnectedToMaster:
                {
                    var userId = reader.ReadString();
                    return () =>
                    {
                        UserId = userId;
                        State = ClientState.ConnectedToMaster;
                        Each(t => t.OnConnectedToMaster());
                    };
                }
            case RealtimeOps.JoinedLobby:
                return () =>
                {
                    _joinedLobby = true;
                    if (State == ClientState.ConnectedToMaster) State = ClientState.JoinedLobby;
                    Each(t => t.OnJoinedLobby());
                };
            case RealtimeOps.Watching:
                return DecodeWatching(ref reader);
            case RealtimeOps.JoinRandomFailed or RealtimeOps.CreateRoomFailed or RealtimeOps.JoinRoomFailed or RealtimeOps.WatchFailed:
                {
                    var code = (short)reader.ReadInt32();
                    var message = reader.ReadString() ?? "";
                    return () =>
                    {
                        if (_joinGivenUp) return;
                        if (State == ClientState.Joining) State = OutsideRooms;
                        if (kind == RealtimeOps.JoinRandomFailed) Each(t => t.OnJoinRandomFailed(code, message));
                        else if (kind == RealtimeOps.CreateRoomFailed) Each(t => t.OnCreateRoomFailed(code, message));
                        else if (kind == RealtimeOps.WatchFailed) Each(t => t.OnWatchFailed(code, message));
                        else Each(t => t.OnJoinRoomFailed(code, message));
                    };
                }
            case RealtimeOps.CreatedRoom:
                return () =>
                {
                    if (!_joinGivenUp) Each(t => t.OnCreatedRoom());
                };
            case RealtimeOps.JoinedRoom:
                return DecodeJoined(ref reader);
            case RealtimeOps.PlayerEntered:
                {
                    var actor = reader.ReadInt32();
                    var userId = reader.ReadString() ?? "";
                    var nickname = reader.ReadString() ?? "";
                    return () =>
                    {
                        if (CurrentRoom is not { } room) return;
                        var player = new RealtimePlayer(actor, userId, nickname, isLocal: false) { IsMasterClient = actor == room.MasterClientId };
                        room.PlayerMap[actor] = player;
                        Each(t => t.OnPlayerEnteredRoom(player));
                    };
                }
            case RealtimeOps.PlayerLeft:
                {
                    var actor = reader.ReadInt32();
                    var master = reader.ReadInt32();
                    return () =>
                    {
                        if (CurrentRoom is not { } room || !room.PlayerMap.Remove(actor, out var player)) return;
                        Each(t => t.OnPlayerLeftRoom(player));
                        if (room.MasterClientId != master && room.PlayerMap.TryGetValue(master, out var newMaster))
                        {
                            room.MasterClientId = master;
                            newMaster.IsMasterClient = true;
                            Each(t => t.OnMasterClientSwitched(newMaster));
                        }
                    };
                }
            case RealtimeOps.PropertiesChanged:
                {
                    var changed = PropertyCodec.Read(ref reader, maxCount: int.MaxValue, maxLength: int.MaxValue);
                    return () =>
                    {
                        if (CurrentRoom is not { } room) return;
                        foreach (var (key, value) in changed)
                            if (value is null) room.PropertyMap.Remove(key);
                            else room.PropertyMap[key] = value;
                        Each(t => t.OnRoomPropertiesUpdate(changed));
                    };
                }
            case RealtimeOps.LeftRoom:
                return () =>
                {
                    if (_joinGivenUp)
                    {
                        // The server's answer to a join given up: the client is outside rooms already.
                        _joinGivenUp = false;
                        return;
                    }
                    CurrentRoom = null;
                    LocalPlayer = null;
                    IsWatching = false;
                    if (IsConnected) State = OutsideRooms;
                    Each(t => t.OnLeftRoom());
                };
            case RealtimeOps.Event:
                {
                    var code = reader.ReadByte();
                    var sender = reader.ReadInt32();
                    var content = EventContent.Read(ref reader);
                    var received = new RoomEventData(code, content, sender);
                    return () => EventReceived?.Invoke(received);
                }
            case RealtimeOps.EventRefused:
                {
                    var code = (byte)reader.ReadInt32();
                    var reason = reader.ReadString() ?? "";
                    return () => Each(t => t.OnEventRefused(code, reason));
                }
            default:
                return () => { };
        }
    }

    private Action DecodeJoined(ref MessagePackReader reader)
    {
        var name = reader.ReadString() ?? "";
        var actor = reader.ReadInt32();
        var master = reader.ReadInt32();
        var maxPlayers = reader.ReadInt32();
        var visible = reader.ReadBoolean();
        var properties = PropertyCodec.Read(ref reader, maxCount: int.MaxValue, maxLength: int.MaxValue);
        var players = ReadPlayers(ref reader);
        return () =>
        {
            if (_joinGivenUp) return;
            var room = new RealtimeRoom(this, name, maxPlayers, visible) { MasterClientId = master };
            foreach (var (key, value) in properties) room.PropertyMap[key] = value;
            foreach (var (number, userId, nickname) in players)
                room.PlayerMap[number] = new RealtimePlayer(number, userId, nickname, number == actor) { IsMasterClient = number == master };
            CurrentRoom = room;
            LocalPlayer = room.PlayerMap[actor];
            State = ClientState.Joined;
            Each(t => t.OnJoinedRoom());
        };
    }

    /// <summary>A room's players as its frames list them: actor number, user id and nickname each.</summary>
    private static List<(int Number, string UserId, string Nickname)> ReadPlayers(ref MessagePackReader reader)
    {
        var count = reader.ReadArrayHeader();
        var players = new List<(int, string, string)>(count);
        for (var i = 0; i < count; i++)
        {
            reader.ReadArrayHeader();
            players.Add((reader.ReadInt32(), reader.ReadString() ?? "", reader.ReadString() ?? ""));
        }
        return players;
    }

    private Action DecodeWatching(ref MessagePackReader reader)
    {
        var name = reader.ReadString() ?? "";
        var master = reader.ReadInt32();
        var properties = PropertyCodec.Read(ref reader, maxCount: int.MaxValue, maxLength: int.MaxValue);
        var players = ReadPlayers(ref reader);
        var table = EventContent.Read(ref reader) as ShotVerdict;
        return () =>
        {
            if (_joinGivenUp) return;
            var room = new RealtimeRoom(this, name, players.Count, isVisible: false) { MasterClientId = master };
            foreach (var (key, value) in properties) room.PropertyMap[key] = value;
            foreach (var (number, userId, nickname) in players)
                room.PlayerMap[number] = new RealtimePlayer(number, userId, nickname, isLocal: false) { IsMasterClient = number == master };
            CurrentRoom = room;
            LocalPlayer = null;
            IsWatching = true;
            State = ClientState.Joined;
            Each(t => t.OnWatching(table));
        };
    }

    private void Each(Action<IRealtimeCallbacks> callback)
    {
        foreach (var target in _targets.ToList()) callback(target);
    }

    private void Post(Action action)
    {
        if (_context is null) lock (_targets) action();
        else _context.Post(static state => ((Action)state!)(), action);
    }
}
