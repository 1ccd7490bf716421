using System.Net.WebSockets;
using MessagePack;
using Quorrel.Contracts.Realtime;

namespace Quorrel.Server.Realtime;

/// <summary>
/// One authenticated client of the rooms: reads its frames one after the other, asks the room and
/// lobby grains, and writes what its room pushes from a single queue (a reader too slow to keep
/// up with <see cref="RealtimeOptions.MaxQueuedFrames"/> is disconnected).
/// </summary>
internal sealed class RealtimeConnection : LiveSocketConnection, IRoomMemberObserver
{
    private static readonly byte[] JoinedLobbyFrame = Frame.Build(RealtimeOps.JoinedLobby, 0);

    private readonly IGrainFactory _grains;
    private readonly RealtimeOptions _options;
    private readonly LiveConnections _live;
    private volatile string? _memberOf;
    private volatile string? _joining;
    private volatile RoomMember[] _others = [];
    private volatile string? _room;
    private int _actor;

    public RealtimeConnection(WebSocketFrames frames, string userId, string nickname, IGrainFactory grains, LiveConnections live, RealtimeOptions options, TimeProvider clock, ILogger log)
        : base(frames, userId, "Player", options, clock, log)
    {
        _live = live;
        _grains = grains;
        _options = options;
        Nickname = nickname;
    }

    public string Nickname { get; }
    public RoomMember? Member { get; set; }

    public Task Members(string room, RoomMember[] others)
    {
        // A list from a room this connection has just left (or never finished joining) is stale.
        if (room == _room || room == _joining)
        {
            _others = others;
            _memberOf = room;
        }
        return Task.CompletedTask;
    }

    public Task Relay(string room, byte[] frame) => room == _memberOf ? Deliver(frame) : Task.CompletedTask;

    protected override async Task HandleAsync(ReadOnlyMemory<byte> data)
    {
        var reader = new MessagePackReader(data);
        var (kind, _) = Frame.ReadHeader(ref reader);
        if (kind == RealtimeOps.RaiseEvent)
        {
            var code = reader.ReadInt32();
            var start = reader.Consumed;
            EventContent.Validate(ref reader);
            var content = data.Slice((int)start, (int)(reader.Consumed - start));
            await RaiseAsync(code, content);
            return;
        }
        if (kind == RealtimeOps.Ping) return;
        if (!TryTakeRequest()) throw new ConnectionClosing(WebSocketCloseStatus.PolicyViolation, "too many requests");
        switch (kind)
        {
            case RealtimeOps.JoinLobby:
                await Deliver(JoinedLobbyFrame);
                return;
            case RealtimeOps.JoinRandom:
                {
                    var expected = PropertyCodec.Read(ref reader);
                    var create = reader.ReadBoolean();
                    var options = PropertyCodec.ReadOptions(ref reader);
                    await JoinRandomAsync(expected, create ? options ?? new RoomOptions() : null);
                    return;
                }
            case RealtimeOps.CreateRoom:
                {
                    var name = reader.TryReadNil() ? null : reader.ReadString();
                    var options = PropertyCodec.ReadOptions(ref reader) ?? new RoomOptions();
                    await JoinAsync(name ?? NewRoomName(), JoinKind.Create, options, null, RealtimeOps.CreateRoomFailed);
                    return;
                }
            case RealtimeOps.JoinRoom:
                await JoinAsync(reader.ReadString() ?? "", JoinKind.Join, null, null, RealtimeOps.JoinRoomFailed);
                return;
            case RealtimeOps.JoinOrCreateRoom:
                {
                    var name = reader.ReadString() ?? "";
                    var options = PropertyCodec.ReadOptions(ref reader) ?? new RoomOptions();
                    await JoinAsync(name, JoinKind.JoinOrCreate, options, null, RealtimeOps.JoinRoomFailed);
                    return;
                }
            case RealtimeOps.SetProperties:
                {
                    var properties = PropertyCodec.Read(ref reader);
                    if (_room is not null) await _grains.GetGrain<IRoomGrain>(_room).SetProperties(_actor, properties);
                    return;
                }
            case RealtimeOps.LeaveRoom:
                await LeaveAsync(LeaveCause.Left);
                return;
            default:
                throw new ConnectionClosing(WebSocketCloseStatus.ProtocolError, $"unknown frame kind {kind}");
        }
    }

    /// <summary>
    /// Asks the room this connection is in to seat it again (its silo went away and the room came back without its
    /// state). A few tries, as the cluster settles; a room that no longer holds the player leaves the connection outside.
    /// </summary>
    public async Task ReseatAsync(CancellationToken cancellation)
    {
        if (_room is not { } room || Member is not { } member) return;
        for (var attempt = 1; attempt <= 3; attempt++)
        {
            try
            {
                if (await _grains.GetGrain<IRoomGrain>(room).Reseat(member)) return;
                Log.LogInformation("Room {Room} no longer holds player {UserId}", room, UserId);
                return;
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                Log.LogWarning("Player {UserId} could not be seated again in room {Room} (try {Attempt}): {Error}", UserId, room, attempt, e.Message);
                await Task.Delay(TimeSpan.FromSeconds(1), cancellation);
            }
        }
    }

    /// <summary>Leaves the room the connection is in, if any.</summary>
    public async Task LeaveAsync(LeaveCause cause)
    {
        if (_room is not { } room) return;
        _room = null;
        _memberOf = null;
        _others = [];
        await _grains.GetGrain<IRoomGrain>(room).Leave(_actor, cause);
        _actor = 0;
    }

    private async Task RaiseAsync(int code, ReadOnlyMemory<byte> content)
    {
        string? refusal = null;
        if (code is < 0 or > 255) throw new ConnectionClosing(WebSocketCloseStatus.ProtocolError, $"event code {code} is not a byte");
        if (RoomEvents.IsServerCode(code)) refusal = RoomEventRefusals.ReservedCode;
        else if (content.Length > _options.MaxEventContentBytes) refusal = RoomEventRefusals.TooLarge(_options.MaxEventContentBytes);
        else if (!TryTakeRequest()) refusal = RoomEventRefusals.RateLimit;
        else if (_room is null) refusal = RoomEventRefusals.NotInRoom;
        if (refusal is not null)
        {
            Log.LogDebug("Event {Code} of player {UserId} refused: {Reason}", code, UserId, refusal);
            await Deliver(RoomFrames.EventRefused(code, refusal));
            return;
        }
        if (RoomEvents.ServerReads(code))
        {
            await _grains.GetGrain<IRoomGrain>(_room!).Raise(_actor, (byte)code, content.ToArray());
            return;
        }
        // Straight to the other players: the frame carries this connection's actor number, which the room gave it.
        var frame = RoomFrames.Event((byte)code, _actor, content);
        var room = _room!;
        foreach (var other in _others)
        {
            if (_live.Find(other.ConnectionId) is RealtimeConnection local)
            {
                await local.Relay(room, frame);
                continue;
            }
            try
            {
                await other.Observer.Relay(room, frame);
            }
            catch (Exception e) when (e is not ConnectionClosing)
            {
                Log.LogWarning("Player {UserId} could not reach player {Other}: {Error}", UserId, other.UserId, e.Message);
                await _grains.GetGrain<IRoomGrain>(room).ReportUnreachable(other.UserId);
            }
        }
    }

    private async Task JoinRandomAsync(Dictionary<string, object?> expected, RoomOptions? createOptions)
    {
        if (_room is not null)
        {
            Fail(RealtimeOps.JoinRandomFailed, RealtimeReturnCodes.InvalidOperation, "Already in a room.");
            return;
        }
        var lobby = _grains.GetGrain<ILobbyGrain>(LobbyPartition.For(LobbyPartition.DefaultLobby, expected));
        // A candidate can fill or close between the lobby's answer and the join; the room decides.
        for (var round = 0; round < 3; round++)
        {
            var candidates = await lobby.FindOldest(expected, 8);
            foreach (var candidate in candidates)
            {
                _joining = candidate;
                var result = await _grains.GetGrain<IRoomGrain>(candidate).Join(Member!, JoinKind.JoinRandom, null, expected);
                if (result.ReturnCode == RealtimeReturnCodes.Ok)
                {
                    Entered(candidate, result.Actor);
                    return;
                }
                _joining = null;
                // A listing whose room is gone (its server stopped before it could unlist it).
                if (result.ReturnCode == RealtimeReturnCodes.GameDoesNotExist) await lobby.Unlist(candidate);
            }
            if (candidates.Length < 8) break;
        }
        if (createOptions is null)
        {
            Fail(RealtimeOps.JoinRandomFailed, RealtimeReturnCodes.NoRandomMatchFound, "No match found");
            return;
        }
        await JoinAsync(NewRoomName(), JoinKind.Create, createOptions, null, RealtimeOps.CreateRoomFailed, createdByRandomMatch: true);
    }

    private async Task JoinAsync(string name, JoinKind kind, RoomOptions? options, Dictionary<string, object?>? expected, int failure, bool createdByRandomMatch = false)
    {
        if (_room is not null)
        {
            Fail(failure, RealtimeReturnCodes.InvalidOperation, "Already in a room.");
            return;
        }
        if (name.Length == 0 || name.Length > _options.MaxRoomNameLength)
        {
            Fail(failure, RealtimeReturnCodes.InvalidOperation, $"A room name has 1 to {_options.MaxRoomNameLength} characters.");
            return;
        }
        var settings = options is null ? null : new RoomSettings(
            LobbyPartition.DefaultLobby,
            options.MaxPlayers is > 0 && options.MaxPlayers <= _options.MaxPlayersPerRoom ? options.MaxPlayers : _options.MaxPlayersPerRoom,
            options.IsVisible,
            options.CustomRoomProperties.ToDictionary(p => p.Key, p => (object?)p.Value, StringComparer.Ordinal),
            options.CustomRoomPropertiesForLobby,
            createdByRandomMatch);
        _joining = name;
        var result = await _grains.GetGrain<IRoomGrain>(name).Join(Member!, kind, settings, expected);
        if (result.ReturnCode == RealtimeReturnCodes.Ok) Entered(name, result.Actor);
        else
        {
            _joining = null;
            Fail(failure, result.ReturnCode, result.Message);
        }
    }

    /// <summary>In the room; the room's member lists are accepted from now on by its name (set before the joining mark is cleared, so none is missed).</summary>
    private void Entered(string room, int actor)
    {
        _room = room;
        _actor = actor;
        _joining = null;
    }

    private void Fail(int kind, int code, string message) =>
        Deliver(Frame.Build(kind, 2, (ref MessagePackWriter w) => { w.Write(code); w.Write(message); }));

    private static string NewRoomName() => Guid.NewGuid().ToString("N");
}
