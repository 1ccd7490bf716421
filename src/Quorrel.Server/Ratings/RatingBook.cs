using Microsoft.EntityFrameworkCore;
using Quorrel.Contracts.Content;
using Quorrel.Contracts.Records;
using Quorrel.Server.Matches;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Ratings;

/// <summary>
/// Reads the ratings the server keeps: a player's own (for matchmaking), several players' (for the pre-match
/// screen), what a match did to its players' ratings (the result screen) and a player's history of finished matches.
/// </summary>
public sealed class RatingBook(QuorrelDbContext db, Catalogue catalogue)
{
    /// <summary>How many finished matches a history lists, the latest first.</summary>
    public const int HistoryLength = 50;

    public sealed record PlayerStanding(string PlayerId, int Rating, int Deviation, int RatedMatches);
    public sealed record RatingMove(string PlayerId, int Before, int After, int Change);
    public sealed record MatchMoves(bool Ended, IReadOnlyList<RatingMove> Changes);
    public sealed record HistoryEntry(string Match, int Table, string Opponent, string? OpponentName, bool Won, string Reason, long Coins, int? RatingChange, DateTime EndedAt, string Replay);
    public sealed record History(IReadOnlyList<HistoryEntry> Matches);

    /// <summary>The rating a player stands at (a newcomer's without rated matches).</summary>
    public async Task<SkillRating> OfAsync(string playerId, CancellationToken cancellation)
    {
        var row = await db.Ratings.FirstOrDefaultAsync(r => r.PlayerId == playerId, cancellation);
        return row is { RatedMatches: > 0 } ? row.Skill : SkillRating.Newcomer;
    }

    /// <summary>The standing of each of these players who has an account, in the order asked.</summary>
    public async Task<IReadOnlyList<PlayerStanding>> StandingsAsync(IReadOnlyList<string> playerIds, CancellationToken cancellation)
    {
        var known = await db.Players.Where(p => playerIds.Contains(p.Id)).Select(p => p.Id).ToListAsync(cancellation);
        var rows = await db.Ratings.Where(r => playerIds.Contains(r.PlayerId)).ToDictionaryAsync(r => r.PlayerId, cancellation);
        return playerIds.Distinct(StringComparer.Ordinal).Where(known.Contains).Select(id =>
        {
            var skill = rows.TryGetValue(id, out var row) && row.RatedMatches > 0 ? row.Skill : SkillRating.Newcomer;
            return new PlayerStanding(id, RatingFigures.Shown(skill.Rating), RatingFigures.Shown(skill.Deviation), row?.RatedMatches ?? 0);
        }).ToList();
    }

    /// <summary>What the match did to its players' ratings, for one of its players; null when no match of that id holds the caller.</summary>
    public async Task<MatchMoves?> MatchMovesAsync(string playerId, string matchId, CancellationToken cancellation)
    {
        var match = await db.Matches.FirstOrDefaultAsync(m => m.Id == matchId, cancellation);
        if (match is null || !match.Holds(playerId)) return null;
        var changes = await db.RatingChanges.Where(c => c.MatchId == matchId).ToListAsync(cancellation);
        return new MatchMoves(match.HasEnded, changes.OrderBy(c => c.PlayerId != playerId).Select(Move).ToList());
    }

    /// <summary>
    /// The player's last finished matches, the latest first: those that had a winner (a match called off gave
    /// both stakes back and moved nothing, so it is not listed). The coins are what the match made of the
    /// player's balance: the prize less the stake for a win, the stake for a loss.
    /// </summary>
    public async Task<History> HistoryAsync(string playerId, CancellationToken cancellation)
    {
        var matches = await db.Matches
            .Where(m => (m.PlayerOneId == playerId || m.PlayerTwoId == playerId) && m.EndedAt != null && m.WinnerId != null)
            .OrderByDescending(m => m.EndedAt).ThenByDescending(m => m.Id)
            .Take(HistoryLength)
            .ToListAsync(cancellation);
        var ids = matches.Select(m => m.Id).ToList();
        var changes = await db.RatingChanges.Where(c => c.PlayerId == playerId && ids.Contains(c.MatchId))
            .ToDictionaryAsync(c => c.MatchId, cancellation);
        var opponents = matches.Select(m => Opponent(m, playerId)).Distinct().ToList();
        var names = await db.Records.Where(r => opponents.Contains(r.PlayerId) && r.Key == RecordKeys.PlayerName)
            .ToDictionaryAsync(r => r.PlayerId, r => r.Value, cancellation);
        return new History(matches.Select(m =>
        {
            var won = m.WinnerId == playerId;
            var opponent = Opponent(m, playerId);
            return new HistoryEntry(m.Id, m.TableNumber, opponent, names.GetValueOrDefault(opponent), won, m.EndReason ?? MatchEndReasons.Decided,
                won ? catalogue.PrizeFor(m.Fee) - m.Fee : -m.Fee, changes.TryGetValue(m.Id, out var change) ? change.Shown : null, DateTime.SpecifyKind(m.EndedAt!.Value, DateTimeKind.Utc), m.ReplayId);
        }).ToList());
    }

    private static string Opponent(MatchRecord match, string playerId) => match.PlayerOneId == playerId ? match.PlayerTwoId : match.PlayerOneId;

    private static RatingMove Move(MatchRatingChange change) =>
        new(change.PlayerId, RatingFigures.Shown(change.Before), RatingFigures.Shown(change.After), change.Shown);
}
