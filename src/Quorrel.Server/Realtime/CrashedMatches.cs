using System.Collections.Concurrent;
using Microsoft.EntityFrameworkCore;
using Quorrel.Contracts.Realtime;
using Quorrel.Server.Matches;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Realtime;

/// <summary>A match a crash left open: its room, table and players, and until when both may come back to resume it.</summary>
public sealed record CrashedMatch(string MatchId, string Room, int Table, string PlayerOne, string PlayerTwo, DateTimeOffset Deadline)
{
    public bool Holds(string userId) => userId == PlayerOne || userId == PlayerTwo;
}

/// <summary>
/// The matches a lone server found open when it started: the server that held their rooms went away without ending
/// them (a crash; a stop ends them). Each waits, by its room's name, for both of its players to rejoin the room
/// within the keep-alive time, and the room then resumes it from its shot log; the one that is not resumed by then is
/// abandoned, without a winner, both stakes given back.
/// </summary>
public sealed class CrashedMatches
{
    private readonly ConcurrentDictionary<string, CrashedMatch> _byRoom = new(StringComparer.Ordinal);

    public void Add(CrashedMatch match) => _byRoom[match.Room] = match;

    /// <summary>The crashed match waiting in <paramref name="room"/>, if any.</summary>
    public CrashedMatch? Find(string room) => _byRoom.GetValueOrDefault(room);

    /// <summary>Takes the match of <paramref name="room"/> off the waiting list; false when it is not there (any more).</summary>
    public bool TryTake(string room, out CrashedMatch? match) => _byRoom.TryRemove(room, out match);

    public int Count => _byRoom.Count;

    /// <summary>Takes off the list the matches whose time to resume has run out at <paramref name="now"/>.</summary>
    public List<CrashedMatch> TakeDue(DateTimeOffset now)
    {
        var due = new List<CrashedMatch>();
        foreach (var (room, match) in _byRoom)
            if (match.Deadline <= now && _byRoom.TryRemove(room, out var taken)) due.Add(taken);
        return due;
    }
}

/// <summary>
/// At a lone server's start, lists the matches left open (<see cref="CrashedMatches"/>; in a cluster a room that comes
/// back on another silo lists its own), and then abandons each one
/// whose players did not both come back in time: the room tells whoever is there
/// (<see cref="MatchAbandonedTexts.NotResumed"/>), and the record gives both stakes back. The sweep runs on the
/// server's clock; a test moves the clock and calls <see cref="SweepAsync"/>.
/// </summary>
public sealed class CrashedMatchRecovery(CrashedMatches crashed, IServiceScopeFactory scopes, MatchService matches, IGrainFactory grains,
    RealtimeOptions options, TimeProvider clock, ILogger<CrashedMatchRecovery> log) : BackgroundService
{
    public override async Task StartAsync(CancellationToken cancellationToken)
    {
        // In a cluster a room's match is found again when the room comes back on another silo (RoomGrain's activation).
        if (!string.IsNullOrWhiteSpace(options.Cluster.Redis))
        {
            await base.StartAsync(cancellationToken);
            return;
        }
        List<MatchRecord> open;
        await using (var scope = scopes.CreateAsyncScope())
        {
            var db = scope.ServiceProvider.GetRequiredService<QuorrelDbContext>();
            open = await db.Matches.Where(m => m.EndedAt == null).ToListAsync(cancellationToken);
        }
        var deadline = clock.GetUtcNow() + options.KeepAliveTimeout;
        // A room has one open match at a time; an older one still open in the record is a leftover of an earlier crash.
        foreach (var room in open.GroupBy(m => m.Room, StringComparer.Ordinal))
        {
            var ordered = room.OrderByDescending(m => m.CreatedAt).ToList();
            var latest = ordered[0];
            crashed.Add(new CrashedMatch(latest.Id, latest.Room, latest.TableNumber, latest.PlayerOneId, latest.PlayerTwoId, deadline));
            log.LogInformation("Match {MatchId} of room {Room} was open when the server started: it resumes if both players are back within {Seconds} s",
                latest.Id, latest.Room, options.KeepAliveTimeout.TotalSeconds);
            foreach (var stale in ordered.Skip(1)) await AbandonRecordAsync(stale.Id, cancellationToken);
        }
        await base.StartAsync(cancellationToken);
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(options.SweepInterval, clock);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
                if (crashed.Count > 0) await SweepAsync(stoppingToken);
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>Abandons the crashed matches whose time to resume has run out; answers how many.</summary>
    public async Task<int> SweepAsync(CancellationToken cancellation = default)
    {
        var due = crashed.TakeDue(clock.GetUtcNow());
        foreach (var match in due)
        {
            try
            {
                // The room (when a player came back to it) ends the match and tells that player.
                await grains.GetGrain<IRoomGrain>(match.Room).Abandon(MatchAbandonedTexts.NotResumed);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                log.LogWarning("The room {Room} of crashed match {MatchId} could not be told: {Error}", match.Room, match.MatchId, e.Message);
            }
            await AbandonRecordAsync(match.MatchId, cancellation);
        }
        return due.Count;
    }

    private async Task AbandonRecordAsync(string matchId, CancellationToken cancellation)
    {
        // The first end counts: a match the room ended already stays as it is.
        await matches.EndAsync(matchId, null, MatchEndReasons.Abandoned, cancellation);
        log.LogInformation("Match {MatchId} cut off by a crash was not resumed: abandoned, stakes given back", matchId);
    }
}
