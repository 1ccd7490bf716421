using System.Net.WebSockets;
using MessagePack;
using Quorrel.Contracts.Realtime;
using Quorrel.Server.Ratings;

namespace Quorrel.Server.Realtime;

/// <summary>
/// One authenticated client of the rooms: reads its frames one after the other, asks the room and
/// lobby grains, and writes what its room pushes from a single queue (a reader too slow to keep
/// up with <see cref="RealtimeOptions.MaxQueuedFrames"/> is disconnected). A connection either plays in one room or
/// watches one friend's match (<see cref="SpectatorFeed"/>); a spectator sends nothing into the room.
/// </summary>
internal sealed class RealtimeConnection : LiveSocketConnection, IRoomMemberObserver
{
    private static readonly byte[] JoinedLobbyFrame = Frame.Build(RealtimeOps.JoinedLobby, 0);
    private static readonly byte[] LeftRoomFrame = Frame.Build(RealtimeOps.LeftRoom, 0);

    /// <summary>How often a table search that waits for a closer opponent asks its lobby again (the windows themselves follow the server's clock).</summary>
    private static readonly TimeSpan SearchPollInterval = TimeSpan.FromMilliseconds(250);

    private readonly IGrainFactory _grains;
    private readonly RealtimeOptions _options;
    private readonly LiveConnections _live;
    private readonly RatingLookup _ratings;
    private readonly Friends.SpectatorFriendships _friendships;
    private readonly SpectatorFeeds _feeds;
    private readonly TimeProvider _clock;
    private Task? _search;
    private CancellationTokenSource? _searchStop;
    /// <summary>A watch may cost a database query: asked at most once a second, five at once.</summary>
    private readonly FrameRate _watchRate = new(1, 5);
    private SpectatorFeed? _watch;
    private int _refusedWhileWatching;
    private volatile string? _memberOf;
    private volatile string? _joining;
    private volatile Recipient[] _others = [];
    private volatile string? _room;
    private int _actor;

    public RealtimeConnection(WebSocketFrames frames, string userId, string nickname, IGrainFactory grains, LiveConnections live, RatingLookup ratings,
        Friends.SpectatorFriendships friendships, SpectatorFeeds feeds, RealtimeOptions options, TimeProvider clock, ILogger log)
        : base(frames, userId, "Player", options, clock, log)
    {
        _live = live;
        _ratings = ratings;
        _friendships = friendships;
        _feeds = feeds;
        _clock = clock;
        _grains = grains;
        _options = options;
        Nickname = nickname;
    }

    public string Nickname { get; }
    /// <summary>
    /// Must be set before the first join, since both join paths hand it to the room without a null
    /// check.
    /// </summary>
    public RoomMember? Member { get; set; }

    public Task Members(string room, RoomMember[] others)
    {
        // A list from a room this connection has just left (or never finished joining) is stale.
        if (room == _room || room == _joining)
        {
            // The connections on this server are found once per change of members, not once per event.
            _others = [.. others.Select(o => new Recipient(o, _live.Find(o.ConnectionId) as RealtimeConnection))];
            _memberOf = room;
        }
        return Task.CompletedTask;
    }

    /// <summary>
    /// Frames from a room already left are dropped, and so are those that come before the first
    /// member list.
    /// </summary>
    public Task Relay(string room, byte[] frame) => room == _memberOf ? Deliver(frame) : Task.CompletedTask;

    protected override async Task HandleAsync(ReadOnlyMemory<byte> data)
    {
        // A frame sent after the search's answer is read once the search has entered the room, as if the join had
        // been answered in turn; only a ping and a leave (which gives the search up) pass a search that waits.
        if (_search is { IsCompleted: false } search && !PassesSearch(data)) await search;
        await HandleFrameAsync(data);
    }

    private static bool PassesSearch(ReadOnlyMemory<byte> data)
    {
        var reader = new MessagePackReader(data);
        return Frame.ReadHeader(ref reader).Kind is RealtimeOps.Ping or RealtimeOps.LeaveRoom;
    }

    private async Task HandleFrameAsync(ReadOnlyMemory<byte> data)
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
        if (kind == RealtimeOps.Ping)
        {
            CountPing();
            return;
        }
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
                    if (_watch is not null) CountSpectatorRefusal("a property change");
                    else if (_room is not null) await _grains.GetGrain<IRoomGrain>(_room).SetProperties(_actor, properties);
                    return;
                }
            case RealtimeOps.LeaveRoom:
                await LeaveAsync(LeaveCause.Left);
                return;
            case RealtimeOps.WatchFriend:
                await WatchAsync(reader.ReadString() ?? "");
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

    /// Leaves the room the connection is in, or the match it watches, if any, ending its table search first (a search
    /// given up is answered as a room left).
    /// </summary>
    public async Task LeaveAsync(LeaveCause cause)
    {
        if (_watch is not null)
        {
            await StopWatchingAsync(tellRoom: true, tellClient: cause == LeaveCause.Left);
            return;
        }
        if (Interlocked.Exchange(ref _search, null) is { } search)
        {
            await _searchStop!.CancelAsync();
            await search;
        }
        if (_room is not { } room)
        {
            // A client that leaves outside any room gave up a join (a search, or one that failed meanwhile): it waits for this word.
            if (cause == LeaveCause.Left) await Deliver(LeftRoomFrame);
            return;
        }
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
        // Every event counts against the rate, those refused for another reason too.
        if (!TryTakeRequest()) refusal = RoomEventRefusals.RateLimit;
        else if (RoomEvents.IsServerCode(code)) refusal = RoomEventRefusals.ReservedCode;
        else if (content.Length > _options.MaxEventContentBytes) refusal = RoomEventRefusals.TooLarge(_options.MaxEventContentBytes);
        else if (_watch is not null) refusal = RoomEventRefusals.Spectating;
        else if (_room is null) refusal = RoomEventRefusals.NotInRoom;
        if (_watch is not null && refusal is not null) CountSpectatorRefusal("an event");
        if (refusal is not null)
        {
            CountRefusal();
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
        foreach (var (other, local) in _others)
        {
            if (local is not null)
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

    private bool Searching => _search is { IsCompleted: false };

    private async Task JoinRandomAsync(Dictionary<string, object?> expected, RoomOptions? createOptions)
    {
        if (_room is not null || Searching || _watch is not null)
        {
            Fail(RealtimeOps.JoinRandomFailed, RealtimeReturnCodes.InvalidOperation, "Already in a room.");
            return;
        }
        var lobby = _grains.GetGrain<ILobbyGrain>(LobbyPartition.For(LobbyPartition.DefaultLobby, expected));
        if (createOptions is null)
        {
            if (!await JoinAnyAsync(lobby, await lobby.FindOldest(expected, 8), expected))
                Fail(RealtimeOps.JoinRandomFailed, RealtimeReturnCodes.NoRandomMatchFound, "No match found");
            return;
        }
        // The search goes on beside the frames, so that a cancel (a leave) reaches it while it waits for a closer opponent.
        _searchStop = new CancellationTokenSource();
        _search = SearchAsync(lobby, expected, createOptions, _searchStop.Token);
    }

    /// <summary>
    /// A table search: the lobby offers the rooms of players close enough in rating (closest first), or says to
    /// make a room, or to wait while the rating windows widen with the wait. The rating is the server's own.
    /// </summary>
    private async Task SearchAsync(ILobbyGrain lobby, Dictionary<string, object?> expected, RoomOptions createOptions, CancellationToken stop)
    {
        await Task.Yield();
        LobbyWaiter? seeker = null;
        try
        {
            var rating = await _ratings.OfAsync(UserId, stop);
            seeker = new LobbyWaiter(Id, UserId, rating.Rating, _clock.GetUtcNow().UtcDateTime);
            var told = false;
            while (true)
            {
                stop.ThrowIfCancellationRequested();
                var answer = await lobby.Seek(seeker, expected);
                if (answer.Step == SeekStep.Join)
                {
                    if (await JoinAnyAsync(lobby, answer.Rooms, expected)) return;
                    // Taken meanwhile by others: the lobby knows better at the next step.
                    await Task.Delay(SearchPollInterval, stop);
                    continue;
                }
                if (answer.Step == SeekStep.Create)
                {
                    await JoinCoreAsync(NewRoomName(), JoinKind.Create, createOptions, null, RealtimeOps.CreateRoomFailed, createdByRandomMatch: true, seeker);
                    return;
                }
                if (!told)
                {
                    Log.LogInformation("Player {UserId} (rating {Rating:F0}) waits for an opponent of a closer rating in {Lobby}", UserId, rating.Rating, lobby.GetPrimaryKeyString());
                    told = true;
                }
                await Task.Delay(SearchPollInterval, stop);
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
            Log.LogInformation("Player {UserId} gave up the table search", UserId);
        }
        catch (Exception e)
        {
            Log.LogWarning("The table search of player {UserId} failed: {Error}", UserId, e.Message);
            Fail(RealtimeOps.JoinRandomFailed, RealtimeReturnCodes.NoRandomMatchFound, "No match found");
        }
        finally
        {
            if (seeker is not null)
            {
                try
                {
                    await lobby.Withdraw(seeker.SeekerId);
                }
                catch (Exception e)
                {
                    Log.LogDebug("The lobby did not hear that player {UserId} stopped searching: {Error}", UserId, e.Message);
                }
            }
        }
    }

    /// <summary>Joins the first of the rooms that takes the player; a candidate can fill or close between the lobby's answer and the join, and the room decides.</summary>
    private async Task<bool> JoinAnyAsync(ILobbyGrain lobby, string[] candidates, Dictionary<string, object?> expected)
    {
        foreach (var candidate in candidates)
        {
            _joining = candidate;
            var result = await _grains.GetGrain<IRoomGrain>(candidate).Join(Member!, JoinKind.JoinRandom, null, expected);
            if (result.ReturnCode == RealtimeReturnCodes.Ok)
            {
                Entered(candidate, result.Actor);
                return true;
            }
            _joining = null;
            // A listing whose room is gone (its server stopped before it could unlist it).
            if (result.ReturnCode == RealtimeReturnCodes.GameDoesNotExist) await lobby.Unlist(candidate);
        }
        return false;
    }

    private Task JoinAsync(string name, JoinKind kind, RoomOptions? options, Dictionary<string, object?>? expected, int failure)
    {
        if (Searching)
        {
            Fail(failure, RealtimeReturnCodes.InvalidOperation, "Already in a room.");
            return Task.CompletedTask;
        }
        return JoinCoreAsync(name, kind, options, expected, failure);
    }

    private async Task JoinCoreAsync(string name, JoinKind kind, RoomOptions? options, Dictionary<string, object?>? expected, int failure, bool createdByRandomMatch = false, LobbyWaiter? waiter = null)
    {
        if (_room is not null || _watch is not null)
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
            // The properties only the server writes (the match) are not the creator's to set either.
            options.CustomRoomProperties.Where(p => !RoomProperties.ServerWritten.Contains(p.Key))
                .ToDictionary(p => p.Key, p => (object?)p.Value, StringComparer.Ordinal),
            options.CustomRoomPropertiesForLobby,
            createdByRandomMatch,
            waiter);
        _joining = name;
        var result = await _grains.GetGrain<IRoomGrain>(name).Join(Member!, kind, settings, expected);
        if (result.ReturnCode == RealtimeReturnCodes.Ok) Entered(name, result.Actor);
        else
        {
            _joining = null;
            Fail(failure, result.ReturnCode, result.Message);
        }
    }

    /// <summary>
    /// Watches the match <paramref name="friendId"/> plays, when that friend holds this player as a friend: the feed
    /// takes the room's frames before the room is asked, so the delayed stream starts where the current table does.
    /// </summary>
    private async Task WatchAsync(string friendId)
    {
        if (_room is not null || _watch is not null || _joining is not null || Searching)
        {
            RefuseWatch(friendId, RealtimeReturnCodes.InvalidOperation, "Already in a room.");
            return;
        }
        if (!_watchRate.TryTake())
        {
            RefuseWatch(friendId, RealtimeReturnCodes.InvalidOperation, "Too many watch requests; wait a moment.");
            return;
        }
        if (friendId.Length is 0 or > Handshake.MaxIdLength || friendId == UserId || !await _friendships.MayWatchAsync(UserId, [friendId]))
        {
            RefuseWatch(friendId, RealtimeReturnCodes.GameClosed, "Only a friend of its players may watch a match.");
            return;
        }
        if (await _grains.GetGrain<IPlayerMatchGrain>(friendId).Room() is not { } room)
        {
            RefuseWatch(friendId, RealtimeReturnCodes.GameDoesNotExist, "This friend is not playing a match now.");
            return;
        }
        var feed = new SpectatorFeed(room, Deliver, Frames.Socket.Abort, _options, _clock);
        feed.Ended = () => _ = StopWatchingAsync(tellRoom: false, tellClient: false, feed);
        feed.Reference = _grains.CreateObjectReference<IRoomMemberObserver>(feed);
        _watch = feed;
        _feeds.Add(feed);
        var result = await _grains.GetGrain<IRoomGrain>(room).Watch(new RoomMember(UserId, Nickname, feed.Reference, SpectatorId), friendId);
        if (result.ReturnCode != RealtimeReturnCodes.Ok)
        {
            await StopWatchingAsync(tellRoom: false, tellClient: false);
            RefuseWatch(friendId, result.ReturnCode, result.Message);
            return;
        }
        // The start of the view goes first, whatever the delay: only then may the held frames follow it.
        await Deliver(result.Frame!);
        feed.Open();
    }

    private void RefuseWatch(string friendId, int code, string message)
    {
        Log.LogInformation("Player {UserId} may not watch {Friend}: {Reason}", UserId, friendId, message);
        Fail(RealtimeOps.WatchFailed, code, message);
    }

    /// <summary>Ends the watch (only <paramref name="expected"/>'s, when given); the room hears of it unless it ended it.</summary>
    private async Task StopWatchingAsync(bool tellRoom, bool tellClient, SpectatorFeed? expected = null)
    {
        var feed = expected is null ? Interlocked.Exchange(ref _watch, null) : Interlocked.CompareExchange(ref _watch, null, expected) == expected ? expected : null;
        if (feed is null) return;
        feed.End();
        _feeds.Remove(feed);
        try
        {
            if (tellRoom) await _grains.GetGrain<IRoomGrain>(feed.Room).StopWatching(SpectatorId);
        }
        finally
        {
            if (feed.Reference is { } reference) _grains.DeleteObjectReference<IRoomMemberObserver>(reference);
            if (tellClient) await Deliver(RoomFrames.LeftRoom);
        }
    }

    /// <summary>Counts what a spectator tried to send into the room it watches, and says so once in a while.</summary>
    private void CountSpectatorRefusal(string what)
    {
        _refusedWhileWatching++;
        if (_refusedWhileWatching is 1 or 100 or 10_000)
            Log.LogWarning("Spectator {UserId} sent {What} into room {Room}, refused ({Count} so far)", UserId, what, _watch?.Room, _refusedWhileWatching);
    }

    /// <summary>How the room tells this connection's spectator apart from its player.</summary>
    private string SpectatorId => Id + "/spectator";

    /// <summary>In the room; the room's member lists are accepted from now on by its name (set before the joining mark is cleared, so none is missed).</summary>
    private void Entered(string room, int actor)
    {
        _room = room;
        _actor = actor;
        _joining = null;
    }

    /// <summary>
    /// The task can be ignored: Deliver only queues the frame and returns a completed task.
    /// </summary>
    private void Fail(int kind, int code, string message) =>
        Deliver(Frame.Build(kind, 2, (ref MessagePackWriter w) => { w.Write(code); w.Write(message); }));

    /// <summary>
    /// Gives 32 hex digits, so a MaxRoomNameLength below 32 would make JoinAsync refuse generated
    /// names.
    /// </summary>
    private static string NewRoomName() => Guid.NewGuid().ToString("N");

    /// <summary>Another player of the room, and its connection when that is on this server.</summary>
    private sealed record Recipient(RoomMember Member, RealtimeConnection? Local);
}
