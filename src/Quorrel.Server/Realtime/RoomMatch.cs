using Quorrel.Contracts.Realtime;
using Quorrel.Server.Matches;

namespace Quorrel.Server.Realtime;

/// <summary>
/// The match record of one room. A room that holds two players and an integer table property
/// (<see cref="RoomProperties.Table"/>) gets a match, which holds both stakes from then on and whose id the
/// server publishes as the room property <see cref="RoomProperties.Match"/>; when a stake cannot be paid no
/// match is made, nobody pays, and each player hears why (<see cref="RoomEvents.MatchNotMade"/>), until the
/// room's players change. The game starts when both players have sent <see cref="RoomEvents.ReadyWithCue"/>
/// (a rematch starts at once). The match ends when the game's result passes through the room
/// (<see cref="RoomEvents.ShooterWon"/> from the shooter: the sender won; <see cref="RoomEvents.ShooterLost"/>:
/// the sender lost, the other player won) or when a player leaves or times out while it is open: once the
/// game has started the one who stays wins; before it, or when both are gone, nobody does and both stakes
/// are given back. After a decided match a new one is made for the same pair only when both have asked for
/// a rematch (<see cref="RoomEvents.RematchRequest"/>), and it is announced before the second request is
/// relayed. The events it reads are those <see cref="RoomEvents"/> marks as read by the server.
/// </summary>
public sealed class RoomMatch(string room, MatchService matches, ILogger<RoomMatch> log)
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

    /// <summary>After a join or a property change: makes the room's first match when it is complete. Answers the properties to publish.</summary>
    public Task<IReadOnlyDictionary<string, object?>?> PlayersChangedAsync(IReadOnlyList<(int Actor, RoomMember Member)> players, IReadOnlyDictionary<string, object?> properties) =>
        _openMatch is null && !_awaitingRematch && !_refused ? CreateAsync(players, properties, started: false) : Nothing;

    public Task<IReadOnlyDictionary<string, object?>?> EventPassingAsync(string senderId, byte code, IReadOnlyList<(int Actor, RoomMember Member)> players, IReadOnlyDictionary<string, object?> properties)
    {
        if (code is RoomEvents.ShooterWon or RoomEvents.ShooterLost && _openMatch is not null) return DecideAsync(senderId, code, players);
        if (code == RoomEvents.ReadyWithCue && _openMatch is not null && !_started)
        {
            _ready.Add(senderId);
            _started = players.All(p => _ready.Contains(p.Member.UserId));
        }
        if (code == RoomEvents.RematchRequest && _awaitingRematch) return RematchAsync(senderId, players, properties);
        return Nothing;
    }

    /// <summary>The server's own events for single players that the last call produced (the room sends them), taken once.</summary>
    public IReadOnlyList<ServerNotice> TakeNotices()
    {
        if (_notices.Count == 0) return [];
        var notices = _notices.ToArray();
        _notices.Clear();
        return notices;
    }

    public async Task PlayerLeftAsync(string userId, LeaveCause cause, IReadOnlyList<(int Actor, RoomMember Member)> remaining)
    {
        _awaitingRematch = false;
        _refused = false;
        _rematchRequests.Clear();
        if (_openMatch is not { } id) return;
        _openMatch = null;
        // Before the game has started a departure is a cancel: nobody wins, and the stakes go back.
        var winner = _started && remaining.Count == 1 ? remaining[0].Member.UserId : null;
        var reason = winner is null ? MatchEndReasons.Abandoned
            : cause == LeaveCause.TimedOut ? MatchEndReasons.PlayerTimedOut : MatchEndReasons.PlayerLeft;
        await EndAsync(id, winner, reason);
    }

    private async Task<IReadOnlyDictionary<string, object?>?> DecideAsync(string senderId, byte code, IReadOnlyList<(int Actor, RoomMember Member)> players)
    {
        var id = _openMatch!;
        var winner = code == RoomEvents.ShooterWon ? senderId : players.Select(p => p.Member.UserId).FirstOrDefault(u => u != senderId);
        _openMatch = null;
        _awaitingRematch = true;
        _rematchRequests.Clear();
        await EndAsync(id, winner, MatchEndReasons.Decided);
        return null;
    }

    private Task<IReadOnlyDictionary<string, object?>?> RematchAsync(string senderId, IReadOnlyList<(int Actor, RoomMember Member)> players, IReadOnlyDictionary<string, object?> properties)
    {
        _rematchRequests.Add(senderId);
        if (_rematchRequests.Count < 2) return Nothing;
        _awaitingRematch = false;
        _rematchRequests.Clear();
        // The pair goes from the result screen straight into the new game.
        return CreateAsync(players, properties, started: true);
    }

    private async Task<IReadOnlyDictionary<string, object?>?> CreateAsync(IReadOnlyList<(int Actor, RoomMember Member)> players, IReadOnlyDictionary<string, object?> properties, bool started)
    {
        if (players.Count != 2 || !properties.TryGetValue(RoomProperties.Table, out var value) || value is not int table) return null;
        try
        {
            var match = await matches.CreateAsync(room, table, players[0].Member.UserId, players[1].Member.UserId);
            _openMatch = match.Id;
            _started = started;
            _ready.Clear();
            return new Dictionary<string, object?> { [RoomProperties.Match] = match.Id };
        }
        catch (StakesNotPaid unpaid)
        {
            _refused = true;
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
}

/// <summary>An event of the server's own for one player of the room.</summary>
public readonly record struct ServerNotice(string UserId, byte Code, object? Content);
