using MessagePack;
using Quorrel.Contracts.Realtime;
using Quorrel.Server.Matches;
using Quorrel.Server.Referee;

namespace Quorrel.Server.Realtime;

/// <summary>What the room does with an event that passes through it: the properties to publish first, and the referee's answer (null: relay it as it is).</summary>
internal sealed record MatchPassing(IReadOnlyDictionary<string, object?>? Properties, RefereeDecision? Decision);

/// <summary>
/// The match record of one room. A room that holds two players and an integer table property
/// (<see cref="RoomProperties.Table"/>) gets a match, which holds both stakes from then on and whose id the
/// server publishes as the room property <see cref="RoomProperties.Match"/>, and a referee
/// (<see cref="MatchReferee"/>) that judges its table; when a stake cannot be paid no match is made, nobody pays,
/// and each player hears why (<see cref="RoomEvents.MatchNotMade"/>), until the room's players change. The game
/// starts when both players have sent <see cref="RoomEvents.ReadyWithCue"/> (a rematch starts at once). The match
/// ends when the referee's verdict decides it, or when a player leaves or times out while it is open: once the
/// game has started the one who stays wins; before it, or when both are gone, nobody does and both stakes are
/// given back. After a decided match a new one is made for the same pair only when both have asked for a rematch
/// (<see cref="RoomEvents.RematchRequest"/>), and it is announced before the second request is relayed. The events
/// it reads are those <see cref="RoomEvents"/> marks as read by the server. A match a crash (or a lost silo) cut off
/// comes back here from its record and shot log and resumes when both players are back (<see cref="AwaitResumeAsync"/>).
/// </summary>
public sealed class RoomMatch(string room, MatchService matches, PlayerCues cues, ShotLog shots, OpenMatchRooms openRooms, CrashedMatches crashed, RefereeOptions refereeOptions,
    TimeProvider clock, ILogger<RoomMatch> log)
{
    public delegate RoomMatch Factory(string room);

    private static readonly Task<IReadOnlyDictionary<string, object?>?> Nothing = Task.FromResult<IReadOnlyDictionary<string, object?>?>(null);

    private string? _openMatch;
    private bool _started;
    private bool _awaitingRematch;
    /// <summary>A stake of the room's pair could not be paid: no match is tried again until the players change.</summary>
    private bool _refused;
    private readonly HashSet<string> _ready = new(StringComparer.Ordinal);
    private readonly HashSet<string> _rematchRequests = new(StringComparer.Ordinal);
    private readonly List<ServerNotice> _notices = [];
    private MatchReferee? _referee;
    private (int Refused, int Disputed) _countsWritten;
    private DateTimeOffset _countsWrittenAt = DateTimeOffset.MinValue;

    /// <summary>Refusals are counted on the record at most this often (a disputed claim at once, and every verdict's row).</summary>
    private static readonly TimeSpan CountInterval = TimeSpan.FromSeconds(1);

    /// <summary>The room's match is open, refereed and its game has started: friends of its players may watch it.</summary>
    public bool InPlay => _openMatch is not null && _started && _referee is not null;

    /// <summary>The table as the server's last verdict of the current match left it (null before the rack), for a spectator who comes in.</summary>
    public ShotVerdict? CurrentTable { get; private set; }

    /// <summary>When the referee next acts if nothing comes; null when it waits for nothing.</summary>
    internal DateTimeOffset? NextDeadline => _referee?.NextDeadline;

    /// <summary>A started match is open and undecided: a player whose connection drops keeps their seat for the keep-alive time.</summary>
    public bool HoldsSeats => _openMatch is not null && _started && _referee is { Over: false };

    /// <summary>
    /// A player whose connection had dropped is back in the room: the referee settles what went on meanwhile and starts
    /// the turn anew, and both players get the server's table and whose turn it is (<see cref="RoomEvents.MatchResumed"/>).
    /// </summary>
    internal async Task<RefereeDecision> PlayerReturnedAsync(IReadOnlyList<(int Actor, RoomMember Member)> players)
    {
        if (_referee is not { } referee) return new RefereeDecision();
        var decision = await RecordAsync(referee.Resync(clock.GetUtcNow()));
        if (referee.LastVerdict is { } table)
            foreach (var (_, member) in players) _notices.Add(new ServerNotice(member.UserId, RoomEvents.MatchResumed, table));
        return decision;
    }

    /// <summary>A match a crash cut off, waiting for both its players to come back to the room; null otherwise.</summary>
    private CrashedMatch? _cut;
    private List<MatchShot> _cutRows = [];
    private (int Owner, int Guest) _cutActors;

    /// <summary>The room waits for the players of a match a crash cut off: only they may enter.</summary>
    public bool Resuming => _cut is not null;

    /// <summary>
    /// The room comes back for a match a crash cut off: the match is open again here, and its players get the actor
    /// numbers its shot log knows them by (the owner's from the rack; 1 and 2 when the log names nobody).
    /// </summary>
    public async Task AwaitResumeAsync(CrashedMatch cut)
    {
        _cut = cut;
        _openMatch = cut.MatchId;
        openRooms.Add(room);
        _cutRows = await shots.ReadAsync(cut.MatchId);
        var verdicts = _cutRows.Select(r => r.ReadVerdict()).ToList();
        var owner = verdicts.Count > 0 ? verdicts[0].Shooter : 1;
        var guest = verdicts.SelectMany(v => new[] { v.Shooter, v.NextPlayer }).FirstOrDefault(a => a != 0 && a != owner);
        _cutActors = (owner, guest != 0 ? guest : owner + 1);
    }

    /// <summary>The actor number a returning player of the cut-off match takes; null for anyone else.</summary>
    public int? ResumeActorOf(string userId) =>
        _cut is not { } cut ? null : userId == cut.PlayerOne ? _cutActors.Owner : userId == cut.PlayerTwo ? _cutActors.Guest : null;

    /// <summary>After a join or a property change: makes the room's first match when it is complete, or resumes the one a crash cut off. Answers the properties to publish.</summary>
    public Task<IReadOnlyDictionary<string, object?>?> PlayersChangedAsync(IReadOnlyList<(int Actor, RoomMember Member)> players, IReadOnlyDictionary<string, object?> properties)
    {
        if (_cut is { } cut) return players.Count == 2 && players.All(p => cut.Holds(p.Member.UserId)) ? ResumeAsync(cut, players) : Nothing;
        return _openMatch is null && !_awaitingRematch && !_refused ? CreateAsync(players, properties, started: false) : Nothing;
    }

    /// <summary>
    /// Both players of the cut-off match are back: its referee is rebuilt from the shot log and the match goes on from
    /// its last verdict, which both players get (<see cref="RoomEvents.MatchResumed"/>) with the turn's clock started
    /// anew. A match the log shows decided ends so now.
    /// </summary>
    private async Task<IReadOnlyDictionary<string, object?>?> ResumeAsync(CrashedMatch cut, IReadOnlyList<(int Actor, RoomMember Member)> players)
    {
        _cut = null;
        // The time to come back ran out as the second player came: the sweep abandons the match.
        if (!crashed.TryTake(room, out _)) return null;
        var record = await matches.FindAsync(cut.MatchId);
        var seats = new MatchSeats(
            new Seat(_cutActors.Owner, cut.PlayerOne, await cues.SelectedAsync(cut.PlayerOne)),
            new Seat(_cutActors.Guest, cut.PlayerTwo, await cues.SelectedAsync(cut.PlayerTwo)));
        var counts = (record?.RefusedEvents ?? 0, record?.DisputedClaims ?? 0);
        var referee = MatchReferee.Recover(cut.MatchId, seats, cut.Table, refereeOptions, _cutRows, counts, clock.GetUtcNow(), out var mismatches);
        if (mismatches > 0)
            log.LogWarning("Room {Room}: {Count} shot(s) of match {MatchId} replayed off their logged verdicts; the log's tables stand", room, mismatches, cut.MatchId);
        _cutRows = [];
        _referee = referee;
        _started = true;
        _countsWritten = counts;
        _countsWrittenAt = clock.GetUtcNow();
        log.LogInformation("Room {Room}: match {MatchId} resumed from shot {Shot} after the server restarted", room, cut.MatchId, referee.LastVerdict?.ShotNumber ?? -1);
        if (referee.LastVerdict is { } table)
            foreach (var (_, member) in players) _notices.Add(new ServerNotice(member.UserId, RoomEvents.MatchResumed, table));
        if (referee is { Over: true, LastVerdict: { } last })
        {
            var winner = last.Result == VerdictResult.ShooterWon ? last.Shooter : seats.Other(last.Shooter).Actor;
            Closed();
            _awaitingRematch = true;
            await EndAsync(cut.MatchId, seats.Find(winner)!.UserId, MatchEndReasons.Decided);
        }
        return null;
    }

    /// <summary>An event of <paramref name="actor"/> on its way to the other player, <paramref name="content"/> as checked by the connection.</summary>
    internal async Task<MatchPassing> EventPassingAsync(int actor, string senderId, byte code, ReadOnlyMemory<byte> content,
        IReadOnlyList<(int Actor, RoomMember Member)> players, IReadOnlyDictionary<string, object?> properties)
    {
        if (code == RoomEvents.RematchRequest)
            return new MatchPassing(_awaitingRematch ? await RematchAsync(senderId, players, properties) : null, null);
        if (code == RoomEvents.ReadyWithCue)
        {
            if (_openMatch is not null && !_started)
            {
                _ready.Add(senderId);
                _started = players.All(p => _ready.Contains(p.Member.UserId));
            }
            return new MatchPassing(null, null);
        }
        // A room without a match (no table, or one that could not be recorded) has nothing to judge: its events pass as sent.
        if (_referee is null) return new MatchPassing(null, null);
        var decision = _referee.Handle(actor, code, Decode(content), content, clock.GetUtcNow());
        return new MatchPassing(null, await RecordAsync(decision));
    }

    /// <summary>The server's own events for single players that the last call produced (the room sends them), taken once.</summary>
    public IReadOnlyList<ServerNotice> TakeNotices()
    {
        if (_notices.Count == 0) return [];
        var notices = _notices.ToArray();
        _notices.Clear();
        return notices;
    }

    /// <summary>The work that follows a decision once its events are out.</summary>
    internal Task<RefereeDecision> ContinueAsync(Func<RefereeDecision> then) => RecordAsync(then());

    /// <summary>The referee acts for a silent game when its time is up; null when nothing is due.</summary>
    internal async Task<RefereeDecision?> TickAsync() =>
        _referee?.Tick(clock.GetUtcNow()) is { } decision ? await RecordAsync(decision) : null;

    public async Task PlayerLeftAsync(string userId, LeaveCause cause, IReadOnlyList<(int Actor, RoomMember Member)> remaining)
    {
        _awaitingRematch = false;
        _refused = false;
        _rematchRequests.Clear();
        await WriteCountsAsync();
        _referee = null;
        if (_openMatch is not { } id) return;
        Closed();
        ForgetCut();
        // Before the game has started a departure is a cancel: nobody wins, and the stakes go back.
        var winner = _started && remaining.Count == 1 ? remaining[0].Member.UserId : null;
        var reason = winner is null ? MatchEndReasons.Abandoned
            : cause == LeaveCause.TimedOut ? MatchEndReasons.PlayerTimedOut : MatchEndReasons.PlayerLeft;
        await EndAsync(id, winner, reason);
    }

    /// <summary>
    /// Ends the open match without a winner, which gives both stakes back; the room's pair gets no new match until its
    /// players change. False when no match is open.
    /// </summary>
    public async Task<bool> AbandonAsync()
    {
        if (_openMatch is not { } id) return false;
        await WriteCountsAsync();
        Closed();
        ForgetCut();
        _referee = null;
        _awaitingRematch = false;
        _rematchRequests.Clear();
        _refused = true;
        await EndAsync(id, null, MatchEndReasons.Abandoned);
        return true;
    }

    /// <summary>A cut-off match ended before both players came back: it is no longer waited for.</summary>
    private void ForgetCut()
    {
        if (_cut is null) return;
        _cut = null;
        _cutRows = [];
        crashed.TryTake(room, out _);
    }

    private void Closed()
    {
        _openMatch = null;
        openRooms.Remove(room);
    }

    /// <summary>
    /// Writes what a decision records before its events go out: the shot log's row, the refusal counts, and the match's
    /// end when the verdict decided it (so the winner can claim the prize as soon as anyone hears of it).
    /// </summary>
    private async Task<RefereeDecision> RecordAsync(RefereeDecision decision)
    {
        var referee = _referee!;
        if (decision.Log is { } row)
        {
            CurrentTable = row.Verdict;
            await AppendAsync(referee, row);
        }
        else if (decision.Disputed || (decision.Refusal is not null && clock.GetUtcNow() - _countsWrittenAt >= CountInterval)) await WriteCountsAsync();
        if (decision.Winner is { } winner && _openMatch == referee.MatchId)
        {
            Closed();
            _awaitingRematch = true;
            _rematchRequests.Clear();
            await EndAsync(referee.MatchId, referee.Seats.Find(winner)!.UserId, MatchEndReasons.Decided);
        }
        return decision;
    }

    private async Task AppendAsync(MatchReferee referee, ShotLogEntry row)
    {
        try
        {
            await shots.AppendAsync(referee.MatchId, row, referee.Refused, referee.Disputed);
            Written(referee);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // The match plays on; the log misses this row.
            log.LogError(e, "Room {Room} could not log shot {Shot} of match {MatchId}", room, row.Number, referee.MatchId);
        }
    }

    private async Task WriteCountsAsync()
    {
        if (_referee is not { } referee || (referee.Refused, referee.Disputed) == _countsWritten) return;
        try
        {
            await shots.CountAsync(referee.MatchId, referee.Refused, referee.Disputed);
            Written(referee);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            log.LogError(e, "Room {Room} could not count the refused events of match {MatchId}", room, referee.MatchId);
        }
    }

    private void Written(MatchReferee referee)
    {
        _countsWritten = (referee.Refused, referee.Disputed);
        _countsWrittenAt = clock.GetUtcNow();
    }

    private async Task<IReadOnlyDictionary<string, object?>?> RematchAsync(string senderId, IReadOnlyList<(int Actor, RoomMember Member)> players, IReadOnlyDictionary<string, object?> properties)
    {
        _rematchRequests.Add(senderId);
        if (_rematchRequests.Count < 2) return null;
        _awaitingRematch = false;
        _rematchRequests.Clear();
        await WriteCountsAsync();
        // The pair goes from the result screen straight into the new game.
        return await CreateAsync(players, properties, started: true);
    }

    private async Task<IReadOnlyDictionary<string, object?>?> CreateAsync(IReadOnlyList<(int Actor, RoomMember Member)> players, IReadOnlyDictionary<string, object?> properties, bool started)
    {
        if (players.Count != 2 || !properties.TryGetValue(RoomProperties.Table, out var value) || value is not int table) return null;
        try
        {
            var match = await matches.CreateAsync(room, table, players[0].Member.UserId, players[1].Member.UserId);
            _openMatch = match.Id;
            openRooms.Add(room);
            _started = started;
            _ready.Clear();
            // The room's first player owns it and breaks.
            var seats = new MatchSeats(
                new Seat(players[0].Actor, players[0].Member.UserId, await cues.SelectedAsync(players[0].Member.UserId)),
                new Seat(players[1].Actor, players[1].Member.UserId, await cues.SelectedAsync(players[1].Member.UserId)));
            _referee = new MatchReferee(match.Id, seats, table, refereeOptions);
            CurrentTable = null;
            _countsWritten = (0, 0);
            _countsWrittenAt = DateTimeOffset.MinValue;
            return new Dictionary<string, object?> { [RoomProperties.Match] = match.Id };
        }
        catch (StakesNotPaid unpaid)
        {
            _refused = true;
            _referee = null;
            log.LogInformation("Room {Room} has no match: {Reason}", room, unpaid.Message);
            foreach (var (_, member) in players)
                _notices.Add(new ServerNotice(member.UserId, RoomEvents.MatchNotMade,
                    unpaid.Players.Contains(member.UserId) ? MatchNotMadeReasons.OwnStake : MatchNotMadeReasons.OpponentStake));
            return null;
        }
        catch (ArgumentException e)
        {
            // An unknown table or a player without an account: the room plays on without a record (no stakes can be paid).
            log.LogWarning("Room {Room} has no match: {Reason}", room, e.Message);
            return null;
        }
    }

    private async Task EndAsync(string matchId, string? winnerId, string reason)
    {
        try
        {
            await matches.EndAsync(matchId, winnerId, reason);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            log.LogError(e, "Room {Room} could not end match {MatchId}", room, matchId);
        }
    }

    /// <summary>The content as the games read it; the connection checked it already, so only a mismatch of kind is left to the referee.</summary>
    private static object? Decode(ReadOnlyMemory<byte> content)
    {
        var reader = new MessagePackReader(content);
        return EventContent.Read(ref reader);
    }
}

/// <summary>An event of the server's own for one player of the room.</summary>
public readonly record struct ServerNotice(string UserId, byte Code, object? Content);
