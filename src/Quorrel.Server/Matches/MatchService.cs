using Microsoft.EntityFrameworkCore;
using Quorrel.Server.Accounts;
using Quorrel.Contracts.Content;
using Quorrel.Server.Ratings;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Matches;

/// <summary>
/// The server's own record of online matches, for the realtime rooms: a room that has its two
/// players creates the match, holding both stakes (<see cref="MatchEscrow"/>), and ends it when the game is
/// decided or a player leaves or times out; a match that ends without a winner gives the stakes back.
/// Clients never reach this service; they only name a match the server made when they confirm its
/// stake or claim its prize.
/// </summary>
public sealed class MatchService(IServiceScopeFactory scopes, WriteGate gate, Catalogue catalogue, TimeProvider clock, ILogger<MatchService> log)
{
    /// <summary>
    /// Records a new match of <paramref name="room"/> at a table between two different players and takes both
    /// stakes with it. When either player cannot pay, throws <see cref="StakesNotPaid"/>: no match, nobody paid.
    /// </summary>
    public async Task<MatchRecord> CreateAsync(string room, int tableNumber, string playerOneId, string playerTwoId, CancellationToken cancellation = default)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(room);
        if (room.Length > MatchRecord.MaxRoomLength) throw new ArgumentException($"A room name has at most {MatchRecord.MaxRoomLength} characters.", nameof(room));
        if (playerOneId == playerTwoId) throw new ArgumentException("A match needs two different players.", nameof(playerTwoId));
        var table = catalogue.FindTable(tableNumber) ?? throw new ArgumentException($"There is no table {tableNumber}.", nameof(tableNumber));

        await using var scope = scopes.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<QuorrelDbContext>();
        var match = await db.InWriteTransactionAsync(gate, async () =>
        {
            var known = await db.Players.CountAsync(p => p.Id == playerOneId || p.Id == playerTwoId, cancellation);
            if (known != 2) throw new ArgumentException("Both players of a match must have accounts.");
            var record = new MatchRecord
            {
                Id = SecretTokens.NewHexId(MatchRecord.IdLength),
                ReplayId = SecretTokens.NewHexId(MatchRecord.IdLength),
                Room = room,
                TableNumber = table.Number,
                Fee = table.Fee,
                PlayerOneId = playerOneId,
                PlayerTwoId = playerTwoId,
                CreatedAt = clock.GetUtcNow().UtcDateTime,
            };
            await MatchEscrow.HoldAsync(db, record, record.CreatedAt, cancellation);
            db.Matches.Add(record);
            await db.SaveChangesAsync(cancellation);
            return record;
        }, cancellation);
        log.LogInformation("Match {MatchId} of room {Room} at table {Table} between players {PlayerOne} and {PlayerTwo}",
            match.Id, room, table.Number, playerOneId, playerTwoId);
        return match;
    }

    /// <summary>
    /// Ends a match with its winner (one of its players, or null for none, which gives both stakes back in
    /// the same transaction). A winner moves both players' ratings in that transaction too; a match without
    /// one leaves them as they were. The first end counts: ending an ended match changes nothing and answers the
    /// record as it stands. Null for an unknown match.
    /// </summary>
    public async Task<MatchRecord?> EndAsync(string matchId, string? winnerId, string reason, CancellationToken cancellation = default)
    {
        if (!MatchEndReasons.All.Contains(reason)) throw new ArgumentException($"Unknown end reason {reason}.", nameof(reason));

        await using var scope = scopes.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<QuorrelDbContext>();
        return await db.InWriteTransactionAsync(gate, async () =>
        {
            var now = clock.GetUtcNow().UtcDateTime;
            var match = await db.Matches.FirstOrDefaultAsync(m => m.Id == matchId, cancellation);
            if (match is null) return null;
            if (winnerId is not null && !match.Holds(winnerId))
                throw new ArgumentException("The winner of a match must be one of its players.", nameof(winnerId));
            db.WriteBatch?.Claim("match:" + matchId);
            // Conditional, so that two ends racing (a win and a departure) cannot both count.
            var ended = await db.Matches.Where(m => m.Id == matchId && m.EndedAt == null).ExecuteUpdateAsync(s => s
                .SetProperty(m => m.EndedAt, now)
                .SetProperty(m => m.WinnerId, winnerId)
                .SetProperty(m => m.EndReason, reason), cancellation);
            if (ended == 1)
            {
                if (winnerId is null) await MatchEscrow.RefundAsync(db, match, now, cancellation);
                else await MatchRatings.ApplyAsync(db, match, winnerId, now, cancellation);
                log.LogInformation("Match {MatchId} ended ({Reason}), winner {WinnerId}", matchId, reason, winnerId ?? "none (stakes given back)");
            }
            return await db.Matches.AsNoTracking().FirstAsync(m => m.Id == matchId, cancellation);
        }, cancellation);
    }

    /// <summary>The newest match of <paramref name="room"/> that has not ended, if any.</summary>
    public async Task<MatchRecord?> FindOpenInRoomAsync(string room, CancellationToken cancellation = default)
    {
        await using var scope = scopes.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<QuorrelDbContext>();
        return await db.Matches.Where(m => m.Room == room && m.EndedAt == null).OrderByDescending(m => m.CreatedAt).FirstOrDefaultAsync(cancellation);
    }

    public async Task<MatchRecord?> FindAsync(string matchId, CancellationToken cancellation = default)
    {
        await using var scope = scopes.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<QuorrelDbContext>();
        return await db.Matches.FirstOrDefaultAsync(m => m.Id == matchId, cancellation);
    }
}
