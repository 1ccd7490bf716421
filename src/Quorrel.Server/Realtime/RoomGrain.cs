using Quorrel.Contracts.Realtime;
using Quorrel.Server.Referee;

namespace Quorrel.Server.Realtime;

/// <summary>
/// One room: its players and actor numbers, the master client, its properties and lobby listing,
/// and the relay of events to the other players. Every frame for a player goes through that
/// player's observer and is awaited before the next, so each client receives the room in order.
/// The match the room hosts is kept by <see cref="RoomMatch"/>, whose referee judges the table events:
/// the room carries out its decisions (refusals, relays, the server's own events) and wakes it when a
/// time it waits for comes (<see cref="RefereeDeadlines"/>). Events pass through the room only when
/// they matter to the match; the others are relayed by the sender's connection to the members the
/// room told it of (<see cref="IRoomMemberObserver.Members"/>), which keeps the hot path free of
/// grain calls. While a started match is open, a player whose connection drops keeps the seat for the
/// keep-alive time and takes it again on rejoining; a room whose match a crash or a lost silo cut off
/// comes back for that match's two players only (<see cref="CrashedMatches"/>) and resumes it once both are in.
/// Friends of the players may watch a match in play (<see cref="RoomSpectators"/>): they receive what the
/// players do, through feeds that hold it back (<see cref="SpectatorFeed"/>), and the players see how many watch.
/// </summary>
// Its state is in memory only: it stays active until it deactivates itself when nothing uses it.
[CollectionAgeLimit(AlwaysActive = true)]
public sealed class RoomGrain(RoomMatch.Factory matchFactory, InvitationRoomSeals invitations, RefereeDeadlines deadlines, CrashedMatches crashed,
    Matches.MatchService matches, RealtimeOptions options, TimeProvider clock, ILogger<RoomGrain> log) : Grain, IRoomGrain
{
    /// <summary>Properties a room holds at most, the server's own among them (as many as one frame may set).</summary>
    public const int MaxProperties = 32;

    private static long _creationCounter;

    private readonly List<(int Actor, RoomMember Member)> _players = [];
    private readonly Dictionary<string, object?> _properties = new(StringComparer.Ordinal);
    private RoomSettings? _settings;
    private long _createdOrder;
    private int _nextActor = 1;
    private int _master;
    private string? _listedIn;
    private Dictionary<string, object?>? _listedProperties;
    private LobbyWaiter? _listedWaiter;
    private RoomMatch? _match;
    private bool _propertiesFullLogged;
    private readonly HashSet<string> _unreachable = new(StringComparer.Ordinal);
    private readonly RoomSpectators _spectators = new(options.MaxSpectators);
    private readonly HashSet<string> _playingPublished = new(StringComparer.Ordinal);
    /// <summary>Players of the started match whose connection dropped: their seat waits for them until the time given.</summary>
    private readonly Dictionary<int, (RoomMember Member, DateTimeOffset Until)> _away = [];

    private string Name => this.GetPrimaryKeyString();
    private bool Exists => _settings is not null;

    /// <summary>
    /// In a cluster a room whose silo went away comes back on another one, empty: a match still open in the record for
    /// it was cut off, and waits for its two players as after a crash.
    /// </summary>
    public override async Task OnActivateAsync(CancellationToken cancellationToken)
    {
        if (string.IsNullOrWhiteSpace(options.Cluster.Redis) || crashed.Find(Name) is not null) return;
        try
        {
            if (await matches.FindOpenInRoomAsync(Name, cancellationToken) is { } open)
            {
                crashed.Add(new CrashedMatch(open.Id, open.Room, open.TableNumber, open.PlayerOneId, open.PlayerTwoId, clock.GetUtcNow() + options.KeepAliveTimeout));
                log.LogWarning("Room {Room} came back without its state: match {MatchId} waits for its players", Name, open.Id);
            }
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            log.LogError(e, "Room {Room} could not look for a match cut off with its silo", Name);
        }
    }

    public async Task<bool> Reseat(RoomMember member)
    {
        if (_players.Any(p => p.Member.UserId == member.UserId)) return true;
        if (!Exists && crashed.Find(Name) is { } cut && cut.Holds(member.UserId)) await ComeBackAsync(cut);
        if (_match?.ResumeActorOf(member.UserId) is not { } actor)
        {
            if (!Exists) DeactivateOnIdle();
            return false;
        }
        _players.Add((actor, member));
        _players.Sort((a, b) => a.Actor.CompareTo(b.Actor));
        if (_master == 0 || actor < _master) _master = actor;
        await SendMembersAsync();
        await AnnounceAsync(await _match.PlayersChangedAsync(_players, _properties));
        SetDeadline();
        await DropUnreachableAsync();
        log.LogInformation("Player {UserId} was seated again in room {Room} as actor {Actor}", member.UserId, Name, actor);
        return true;
    }

    /// <summary>The room of a match a crash (or its silo's end) cut off comes back for its two players, as it was: hidden, for two, its table and match.</summary>
    private async Task ComeBackAsync(CrashedMatch cut)
    {
        _settings = new RoomSettings(LobbyPartition.DefaultLobby, 2, IsVisible: false,
            new Dictionary<string, object?> { [RoomProperties.Table] = cut.Table }, [], CreatedByRandomMatch: false);
        _properties[RoomProperties.Table] = cut.Table;
        _properties[RoomProperties.Match] = cut.MatchId;
        _createdOrder = DateTime.UtcNow.Ticks * 16 + (Interlocked.Increment(ref _creationCounter) & 15);
        _match = matchFactory(Name);
        await _match.AwaitResumeAsync(cut);
    }

    public async Task<JoinResult> Join(RoomMember member, JoinKind kind, RoomSettings? settings, Dictionary<string, object?>? expected)
    {
        var result = await JoinCoreAsync(member, kind, settings, expected);
        await DropUnreachableAsync();
        // A join of a name no room has leaves no grain behind (any name can be asked for).
        if (!Exists) DeactivateOnIdle();
        return result;
    }

    public async Task Leave(int actor, LeaveCause cause)
    {
        await LeaveCoreAsync(actor, cause);
        await DropUnreachableAsync();
    }

    public async Task SetProperties(int actor, Dictionary<string, object?> properties)
    {
        await SetPropertiesCoreAsync(actor, properties);
        await DropUnreachableAsync();
    }

    public async Task Raise(int actor, byte code, byte[] content)
    {
        await RaiseCoreAsync(actor, code, content);
        await DropUnreachableAsync();
    }

    public async Task ReportUnreachable(string userId)
    {
        _unreachable.Add(userId);
        await DropUnreachableAsync();
    }

    public async Task Tick()
    {
        foreach (var (actor, (member, until)) in _away.ToList())
        {
            if (until > clock.GetUtcNow()) continue;
            // The seat waited the keep-alive time: the player is gone, as one who timed out.
            _away.Remove(actor);
            await DepartedAsync(actor, member, LeaveCause.TimedOut, _players);
        }
        if (_match is not null && await _match.TickAsync() is { } decision) await CarryOutAsync(decision, 0, 0);
        else SetDeadline();
        await DropUnreachableAsync();
    }

    public async Task<WatchResult> Watch(RoomMember spectator, string friendId)
    {
        var result = await WatchCoreAsync(spectator, friendId);
        await DropUnreachableAsync();
        return result;
    }

    public async Task StopWatching(string connectionId)
    {
        // The room may be gone already (its players left while the spectator still saw the end coming).
        if (!Exists) DeactivateOnIdle();
        if (_spectators.Remove(connectionId) is { } gone)
        {
            log.LogInformation("Player {UserId} stopped watching room {Room}", gone.UserId, Name);
            await SpectatorsChangedAsync();
        }
        await DropUnreachableAsync();
    }

    public async Task Abandon(string text)
    {
        if (_match is not null && await _match.AbandonAsync())
        {
            SetDeadline();
            await SendToAllAsync(RoomFrames.ServerEvent(RoomEvents.MatchAbandoned, text));
            log.LogInformation("Room {Room}: the match was abandoned and its stakes given back ({Text})", Name, text);
        }
        await DropUnreachableAsync();
    }

    private async Task<WatchResult> WatchCoreAsync(RoomMember spectator, string friendId)
    {
        if (!Exists) DeactivateOnIdle();
        // The connection checked that the friend holds the spectator as a friend; the room checks that the friend plays here.
        if (!Exists || _match is not { InPlay: true } || _players.All(p => p.Member.UserId != friendId))
            return WatchResult.Refused(RealtimeReturnCodes.GameDoesNotExist, "This friend is not playing a match now.");
        if (_players.Any(p => p.Member.UserId == spectator.UserId))
            return WatchResult.Refused(RealtimeReturnCodes.InvalidOperation, "A player does not watch their own match.");
        if (_spectators.Refusal(spectator) is { } refusal)
        {
            log.LogInformation("Player {UserId} may not watch room {Room}: {Reason}", spectator.UserId, Name, refusal.Message);
            return refusal;
        }
        _spectators.Add(spectator);
        log.LogInformation("Player {UserId} watches room {Room} ({Count} watching)", spectator.UserId, Name, _spectators.Count);
        // The feed takes the room from now on (held back); the current table goes to the spectator at once, with the answer.
        await SpectatorsChangedAsync();
        return new WatchResult(RealtimeReturnCodes.Ok, "", RoomFrames.Watching(Name, _master, _properties, _players, _match.CurrentTable));
    }

    /// <summary>Publishes the number watching to everyone in the room and lets the players' connections relay to the spectators.</summary>
    private async Task SpectatorsChangedAsync()
    {
        await SendMembersAsync();
        _properties[RoomProperties.Watchers] = _spectators.Count;
        await SendToAllAsync(RoomFrames.PropertiesChanged(new Dictionary<string, object?> { [RoomProperties.Watchers] = _spectators.Count }));
    }

    /// <summary>Tells each player's own record whether they play a match in play here, which is how a friend finds it to watch.</summary>
    private async Task PublishPlayingAsync()
    {
        var inPlay = _match is { InPlay: true };
        // Most calls change nothing here: the events of a match in play between the same two players.
        if (inPlay ? _players.Count == _playingPublished.Count && _players.TrueForAll(p => _playingPublished.Contains(p.Member.UserId)) : _playingPublished.Count == 0)
            return;
        var playing = inPlay ? _players.Select(p => p.Member.UserId).ToHashSet(StringComparer.Ordinal) : [];
        foreach (var userId in playing.Except(_playingPublished).ToList())
        {
            await GrainFactory.GetGrain<IPlayerMatchGrain>(userId).Playing(Name);
            _playingPublished.Add(userId);
        }
        foreach (var userId in _playingPublished.Except(playing).ToList())
        {
            await GrainFactory.GetGrain<IPlayerMatchGrain>(userId).NotPlaying(Name);
            _playingPublished.Remove(userId);
        }
    }

    private async Task<JoinResult> JoinCoreAsync(RoomMember member, JoinKind kind, RoomSettings? settings, Dictionary<string, object?>? expected)
    {
        // An invitation's room is for the two players the server made it for: nobody else makes it or enters it.
        if (invitations.Admits(Name, member.UserId) == false)
        {
            log.LogWarning("Player {UserId} was refused the invitation room {Room}", member.UserId, Name);
            return new JoinResult(RealtimeReturnCodes.GameClosed, "This private room is for the two players of its invitation.", 0);
        }
        var created = false;
        if (!Exists && crashed.Find(Name) is { } cut)
        {
            if (!cut.Holds(member.UserId))
                return new JoinResult(RealtimeReturnCodes.GameClosed, "This room waits for the two players of its match.", 0);
            await ComeBackAsync(cut);
        }
        else if (!Exists)
        {
            if (kind is JoinKind.Join or JoinKind.JoinRandom || settings is null)
                return new JoinResult(RealtimeReturnCodes.GameDoesNotExist, "Game does not exist", 0);
            _settings = settings;
            foreach (var (key, value) in settings.Properties) _properties[key] = value;
            // Creation order across the silo's rooms; the time keeps it meaningful across silos.
            _createdOrder = DateTime.UtcNow.Ticks * 16 + (Interlocked.Increment(ref _creationCounter) & 15);
            _match = matchFactory(Name);
            created = true;
        }
        else if (kind == JoinKind.Create)
        {
            return new JoinResult(RealtimeReturnCodes.GameIdAlreadyExists, "A game with the specified id already exist.", 0);
        }

        if (kind == JoinKind.JoinRandom && (!_settings!.IsVisible || expected is null || !LobbyPartition.Matches(LobbyView(), expected)))
        {
            await UpdateListingAsync();
            return new JoinResult(RealtimeReturnCodes.NoRandomMatchFound, "No match found", 0);
        }
        if (_players.FirstOrDefault(p => p.Member.UserId == member.UserId) is { Member: not null } present)
        {
            if (present.Member.ConnectionId == member.ConnectionId || _match?.HoldsSeats != true)
                return new JoinResult(RealtimeReturnCodes.InvalidOperation, "This player is in the room already.", 0);
            // The player is back through another connection before the room noticed the old one was gone (its server
            // went away): the new one takes the seat.
            _players.Remove(present);
            return await ReturnAsync(present.Actor, member);
        }
        if (_away.FirstOrDefault(a => a.Value.Member.UserId == member.UserId) is { Value.Member: not null } back)
            return await ReturnAsync(back.Key, member);
        if (_players.Count + _away.Count >= _settings!.MaxPlayers)
        {
            await UpdateListingAsync();
            return new JoinResult(RealtimeReturnCodes.GameFull, "Game full", 0);
        }

        int actor;
        if (_match!.Resuming)
        {
            if (_match.ResumeActorOf(member.UserId) is not { } known)
                return new JoinResult(RealtimeReturnCodes.GameClosed, "This room waits for the two players of its match.", 0);
            // Each player takes the actor number the match's log knows them by; the owner, who broke, is the master.
            actor = known;
            _nextActor = Math.Max(_nextActor, actor + 1);
            if (_master == 0 || actor < _master) _master = actor;
            _players.Add((actor, member));
            _players.Sort((a, b) => a.Actor.CompareTo(b.Actor));
        }
        else
        {
            actor = _nextActor++;
            if (_master == 0) _master = actor;
            _players.Add((actor, member));
        }
        // Listed (or unlisted when full), and every connection told who the members are, before anyone
        // hears of the join: matchmaking sees the room as its players do, and an event sent the moment a
        // client learns of the join already reaches the new player.
        await UpdateListingAsync();
        await SendMembersAsync();
        if (created) await SendAsync(member, RoomFrames.CreatedRoom);
        await SendAsync(member, RoomFrames.JoinedRoom(Name, actor, _master, _settings.MaxPlayers, _settings.IsVisible, _properties, _players));
        await SendToOthersAsync(actor, RoomFrames.PlayerEntered(actor, member));
        await AnnounceAsync(await _match!.PlayersChangedAsync(_players, _properties));
        SetDeadline();
        log.LogDebug("Player {UserId} joined room {Room} as actor {Actor}", member.UserId, Name, actor);
        return new JoinResult(RealtimeReturnCodes.Ok, "", actor);
    }

    /// <summary>
    /// A player whose connection had dropped is back within the keep-alive time: they take their seat again (the other
    /// player never heard them go), and the match goes on from the server's table.
    /// </summary>
    private async Task<JoinResult> ReturnAsync(int actor, RoomMember member)
    {
        _away.Remove(actor);
        _players.Add((actor, member));
        _players.Sort((a, b) => a.Actor.CompareTo(b.Actor));
        await SendMembersAsync();
        await SendAsync(member, RoomFrames.JoinedRoom(Name, actor, _master, _settings!.MaxPlayers, _settings.IsVisible, _properties, _players));
        await CarryOutAsync(await _match!.PlayerReturnedAsync(_players), 0, 0);
        await AnnounceAsync(null);
        log.LogInformation("Player {UserId} came back to room {Room} as actor {Actor}", member.UserId, Name, actor);
        return new JoinResult(RealtimeReturnCodes.Ok, "", actor);
    }

    private async Task LeaveCoreAsync(int actor, LeaveCause cause)
    {
        var index = _players.FindIndex(p => p.Actor == actor);
        if (index < 0) return;
        var leaving = _players[index];
        _players.RemoveAt(index);
        if (cause == LeaveCause.Disconnected && _match!.HoldsSeats)
        {
            // A dropped connection (a network fault, a reader too slow to keep up) is not a leave yet: the seat waits.
            _away[actor] = (leaving.Member, clock.GetUtcNow() + options.KeepAliveTimeout);
            SetDeadline();
            await SendMembersAsync();
            log.LogInformation("Player {UserId} dropped out of room {Room}: the seat waits {Seconds} s", leaving.Member.UserId, Name, options.KeepAliveTimeout.TotalSeconds);
            return;
        }
        if (cause == LeaveCause.Left) await SendAsync(leaving.Member, RoomFrames.LeftRoom);
        // A player whose seat still waits for them stays in the match: the one who leaves loses to them.
        await DepartedAsync(actor, leaving.Member, cause, [.. _players, .. _away.Select(a => (a.Key, a.Value.Member))]);
    }

    /// <summary>A player is gone from the room for good; <paramref name="remaining"/> are the players still in the match.</summary>
    private async Task DepartedAsync(int actor, RoomMember leaving, LeaveCause cause, IReadOnlyList<(int Actor, RoomMember Member)> remaining)
    {
        // The record ends first, so the player who stays can claim the prize as soon as they hear of it.
        await _match!.PlayerLeftAsync(leaving.UserId, cause, remaining);
        SetDeadline();
        await SendMembersAsync();
        if (_master == actor) _master = _players.Count > 0 ? _players[0].Actor : _away.Count > 0 ? _away.Keys.Min() : 0;
        var left = RoomFrames.PlayerLeft(actor, _master);
        var serviceEvent = RoomFrames.ServicePlayerLeftEvent(actor);
        foreach (var (_, member) in _players.ToList())
        {
            await SendAsync(member, left);
            await SendAsync(member, serviceEvent);
        }
        await SendToSpectatorsAsync(left);
        await SendToSpectatorsAsync(serviceEvent);
        log.LogInformation("Player {UserId} left room {Room} ({Cause})", leaving.UserId, Name, cause);

        if (_players.Count == 0 && _away.Count == 0)
        {
            // Nothing is left to watch: the spectators see the room end once they have seen the rest.
            await SendToSpectatorsAsync(RoomFrames.LeftRoom);
            _spectators.Clear();
            deadlines.Set(Name, null);
            _settings = null;
            _properties.Clear();
            await UpdateListingAsync();
            DeactivateOnIdle();
        }
        else
        {
            await UpdateListingAsync();
        }
    }

    private async Task SetPropertiesCoreAsync(int actor, Dictionary<string, object?> properties)
    {
        if (!_players.Any(p => p.Actor == actor)) return;
        var changed = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (key, value) in properties)
        {
            if (RoomProperties.ServerWritten.Contains(key)) continue;
            // A client adding new names frame after frame would grow the room without end.
            if (value is not null && _properties.Count >= MaxProperties && !_properties.ContainsKey(key))
            {
                // Logged once per room: the drops themselves must not flood the log.
                if (!_propertiesFullLogged)
                    log.LogWarning("Room {Room} holds {Max} properties: the new ones of actor {Actor} are dropped", Name, MaxProperties, actor);
                _propertiesFullLogged = true;
                continue;
            }
            if (value is null) _properties.Remove(key);
            else _properties[key] = value;
            changed[key] = value;
        }
        if (changed.Count == 0) return;
        // The listing changes before anyone hears of it, so a closed room is offered to nobody from now on.
        await UpdateListingAsync();
        await SendToAllAsync(RoomFrames.PropertiesChanged(changed));
        await AnnounceAsync(await _match!.PlayersChangedAsync(_players, _properties));
    }

    private async Task RaiseCoreAsync(int actor, byte code, byte[] content)
    {
        if (!_players.Any(p => p.Actor == actor)) return;
        var sender = _players.First(p => p.Actor == actor).Member.UserId;
        var passing = await _match!.EventPassingAsync(actor, sender, code, content, _players, _properties);
        // A rematch's new match is announced before the request that completes it reaches the other player.
        await AnnounceAsync(passing.Properties);
        if (passing.Decision is { } decision) await CarryOutAsync(decision, actor, code);
        else await SendToOthersAsync(actor, RoomFrames.Event(code, actor, content));
    }

    /// <summary>
    /// Carries out what the referee decided about event <paramref name="code"/> of <paramref name="actor"/> (or about its
    /// clock): the refusal to the sender, then the events in order, then the work that follows and its events.
    /// </summary>
    private async Task CarryOutAsync(RefereeDecision decision, int actor, byte code)
    {
        while (true)
        {
            if (decision.Refusal is { } reason && _players.FirstOrDefault(p => p.Actor == actor).Member is { } refused)
            {
                log.LogDebug("Event {Code} of player {UserId} refused by the referee: {Reason}", code, refused.UserId, reason);
                await SendAsync(refused, RoomFrames.EventRefused(code, reason));
            }
            foreach (var send in decision.Sends)
            {
                var frame = RoomFrames.Event(send.Code, send.Sender, send.Raw ?? RoomFrames.Content(send.Content));
                foreach (var (number, member) in _players.ToList())
                    if (send.To is null || send.To == number) await SendAsync(member, frame);
                // The spectators watch the whole table: what the referee sends to one player they see too.
                await SendToSpectatorsAsync(frame);
            }
            if (decision.Then is not { } then) break;
            decision = await _match!.ContinueAsync(then);
        }
        SetDeadline();
    }

    /// <summary>The room wakes for its referee's next time or a waiting seat's end, whichever comes first.</summary>
    private void SetDeadline()
    {
        DateTimeOffset? due = _match?.NextDeadline;
        foreach (var (_, until) in _away.Values)
            if (due is null || until < due) due = until;
        deadlines.Set(Name, due);
    }

    /// <summary>Sets the properties the server owns (the match id) and tells every player; then sends the match's notices to their players.</summary>
    private async Task AnnounceAsync(IReadOnlyDictionary<string, object?>? serverProperties)
    {
        if (serverProperties is { Count: > 0 })
        {
            foreach (var (key, value) in serverProperties) _properties[key] = value;
            await SendToAllAsync(RoomFrames.PropertiesChanged(serverProperties));
        }
        foreach (var notice in _match!.TakeNotices())
            foreach (var (_, member) in _players.Where(p => p.Member.UserId == notice.UserId).ToList())
                await SendAsync(member, RoomFrames.ServerEvent(notice.Code, notice.Content));
    }

    private Dictionary<string, object?> LobbyView()
    {
        var view = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var name in _settings?.LobbyProperties ?? [])
            if (_properties.TryGetValue(name, out var value)) view[name] = value;
        return view;
    }

    /// <summary>Lists the room in its lobby partition while random matchmaking may offer it, and unlists it otherwise.</summary>
    private async Task UpdateListingAsync()
    {
        var listable = Exists && _settings!.IsVisible && _players.Count < _settings.MaxPlayers && _players.Count > 0;
        var view = listable ? LobbyView() : null;
        var partition = listable ? LobbyPartition.For(_settings!.Lobby, view!) : null;
        if (_listedIn is not null && _listedIn != partition)
        {
            await GrainFactory.GetGrain<ILobbyGrain>(_listedIn).Unlist(Name);
            _listedIn = null;
            _listedProperties = null;
            _listedWaiter = null;
        }
        if (partition is null) return;
        var waiter = WaitingCreator();
        if (_listedIn == partition && _listedProperties is not null && SameProperties(_listedProperties, view!) && _listedWaiter == waiter) return;
        await GrainFactory.GetGrain<ILobbyGrain>(partition).List(Name, _createdOrder, view!, waiter);
        _listedIn = partition;
        _listedProperties = view;
        _listedWaiter = waiter;
    }

    /// <summary>The search that made the room, while its player waits in it alone: matchmaking weighs the room by that player's rating.</summary>
    private LobbyWaiter? WaitingCreator() =>
        _settings?.Waiter is { } waiter && _players.Count == 1 && _players[0].Member.UserId == waiter.UserId ? waiter : null;

    private static bool SameProperties(Dictionary<string, object?> a, Dictionary<string, object?> b) =>
        a.Count == b.Count && LobbyPartition.Matches(a, b);

    /// <summary>
    /// Removes the players and spectators whose connections could not be reached (their server went away): as dropped connections while
    /// the match keeps seats, whose players may come back through another server, and as timed out otherwise. Removing
    /// one may find more.
    /// </summary>
    private async Task DropUnreachableAsync()
    {
        while (_unreachable.Count > 0)
        {
            var userId = _unreachable.First();
            _unreachable.Remove(userId);
            var index = _players.FindIndex(p => p.Member.UserId == userId);
            if (index >= 0) await LeaveCoreAsync(_players[index].Actor, _match?.HoldsSeats == true ? LeaveCause.Disconnected : LeaveCause.TimedOut);
            else if (_spectators.RemoveUser(userId)) await SpectatorsChangedAsync();
        }
        // Whether the match is in play changes with joins, departures, the ready events and the verdicts: all come through here.
        await PublishPlayingAsync();
    }

    /// <summary>Tells each player who the others are, for the events their connections relay directly.</summary>
    private async Task SendMembersAsync()
    {
        foreach (var (actor, member) in _players.ToList())
        {
            var others = _players.Where(p => p.Actor != actor).Select(p => p.Member).Concat(_spectators.Members).ToArray();
            try
            {
                await member.Observer.Members(Name, others);
            }
            catch (Exception e)
            {
                log.LogWarning("Room {Room} could not reach player {UserId}: {Error}", Name, member.UserId, e.Message);
                _unreachable.Add(member.UserId);
            }
        }
    }

    /// <summary>To every player and spectator (whose feeds keep only what they may see).</summary>
    private async Task SendToAllAsync(byte[] frame)
    {
        foreach (var (_, member) in _players.ToList()) await SendAsync(member, frame);
        await SendToSpectatorsAsync(frame);
    }

    /// <summary>To the players but <paramref name="actor"/>, and to the spectators.</summary>
    private async Task SendToOthersAsync(int actor, byte[] frame)
    {
        foreach (var (number, member) in _players.ToList())
            if (number != actor) await SendAsync(member, frame);
        await SendToSpectatorsAsync(frame);
    }

    private async Task SendToSpectatorsAsync(byte[] frame)
    {
        foreach (var spectator in _spectators.Members.ToList()) await SendAsync(spectator, frame);
    }

    private async Task SendAsync(RoomMember member, byte[] frame)
    {
        try
        {
            await member.Observer.Deliver(frame);
        }
        catch (Exception e)
        {
            // The player's server is gone, and with it the connection that would have left the room.
            log.LogWarning("Room {Room} could not reach player {UserId}: {Error}", Name, member.UserId, e.Message);
            _unreachable.Add(member.UserId);
        }
    }
}
