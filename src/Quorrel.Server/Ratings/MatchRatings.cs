using Microsoft.EntityFrameworkCore;
using Quorrel.Server.Matches;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Ratings;

/// <summary>
/// Moves both players' ratings after a match the server decided, inside the write transaction that ends the
/// match: the winner scores 1, the loser 0, each against the other's rating from before the match, and each
/// change is kept with the match for its history. A match without a winner moves nothing.
/// </summary>
internal static class MatchRatings
{
    public static async Task ApplyAsync(QuorrelDbContext db, MatchRecord match, string winnerId, DateTime now, CancellationToken cancellation)
    {
        // One order of locks for every pair, as the stakes take them.
        var players = new[] { match.PlayerOneId, match.PlayerTwoId }.Order(StringComparer.Ordinal).ToArray();
        foreach (var player in players) await LockAsync(db, player, now, cancellation);
        var rows = await db.Ratings.AsTracking().Where(r => r.PlayerId == players[0] || r.PlayerId == players[1]).ToDictionaryAsync(r => r.PlayerId, cancellation);

        var before = players.ToDictionary(p => p, p => rows[p].RatedMatches == 0 ? SkillRating.Newcomer : rows[p].Skill);
        foreach (var player in players)
        {
            var opponent = players[0] == player ? players[1] : players[0];
            var after = Glicko2.Update(before[player], [new RatedGame(before[opponent], player == winnerId ? 1 : 0)]);
            var row = rows[player];
            row.Skill = after;
            row.RatedMatches++;
            row.UpdatedAt = now;
            db.RatingChanges.Add(new MatchRatingChange { MatchId = match.Id, PlayerId = player, Before = before[player].Rating, After = after.Rating });
        }
        await db.SaveChangesAsync(cancellation);
    }

    /// <summary>Makes the player's rating row if it has none and holds it until the transaction ends.</summary>
    private static async Task LockAsync(QuorrelDbContext db, string playerId, DateTime now, CancellationToken cancellation)
    {
        db.WriteBatch?.Claim("rating:" + playerId);
        var newcomer = SkillRating.Newcomer;
        // Plain SQL that both databases speak: a row for a first match, then a lock on it against servers sharing the database.
        await db.Database.ExecuteSqlAsync($"""
            INSERT INTO "PlayerRatings" ("PlayerId", "Rating", "Deviation", "Volatility", "RatedMatches", "UpdatedAt")
            VALUES ({playerId}, {newcomer.Rating}, {newcomer.Deviation}, {newcomer.Volatility}, 0, {now})
            ON CONFLICT ("PlayerId") DO NOTHING
            """, cancellation);
        await db.Database.ExecuteSqlAsync($"UPDATE \"PlayerRatings\" SET \"Rating\" = \"Rating\" WHERE \"PlayerId\" = {playerId}", cancellation);
    }
}
