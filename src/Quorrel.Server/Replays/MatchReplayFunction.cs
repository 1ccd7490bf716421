using Microsoft.EntityFrameworkCore;
using Quorrel.Contracts.Backend;
using Quorrel.Contracts.Records;
using Quorrel.Contracts.Replays;
using Quorrel.Server.CloudFunctions;
using Quorrel.Server.Matches;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Replays;

/// <summary>
/// "MatchReplay" <c>{replay, from}</c>: a page of a finished match's replay by its shareable id, for any logged-in
/// player (the id is the access: it opens this replay and nothing else, and a match still being played has none).
/// Rows come in order from <c>from</c> (a row number, 0 when left out) until the page's budget (<see cref="ReplayOptions.PageBytes"/>) is spent.
/// </summary>
public sealed class MatchReplayFunction(QuorrelDbContext db, ReplayOptions options, TimeProvider clock) : ICloudFunction
{
    /// <summary>The rows read from the database for one page, before the budget cuts it.</summary>
    private const int RowsRead = 200;

    public async Task<object?> ExecuteAsync(CloudFunctionCall call, CancellationToken cancellation)
    {
        var id = call.Parameters.RequireString("replay", MatchRecord.IdLength);
        var from = call.Parameters.OptionalInt("from") ?? 0;
        if (from < 0) throw new CloudFunctionRefusal(CloudFunctionErrors.InvalidParameter, "The parameter from must be 0 or more.");

        var match = await db.Matches.AsNoTracking().FirstOrDefaultAsync(m => m.ReplayId == id, cancellation);
        if (match is not { EndedAt: { } ended })
            throw new CloudFunctionRefusal(CloudFunctionErrors.UnknownReplay, "No finished match has this replay id.");
        // The database hands times back without their kind: they are UTC, and the answer says so.
        var endedAt = DateTime.SpecifyKind(ended, DateTimeKind.Utc);
        var keptUntil = endedAt + options.Retention;
        var shots = await db.MatchShots.AsNoTracking().Where(s => s.MatchId == match.Id && s.Number >= from)
            .OrderBy(s => s.Number).Take(RowsRead + 1).ToListAsync(cancellation);
        if (keptUntil <= clock.GetUtcNow().UtcDateTime || (from == 0 && shots.Count == 0))
            throw new CloudFunctionRefusal(CloudFunctionErrors.ReplayExpired,
                $"This match's replay was kept until {keptUntil:yyyy-MM-dd} and is gone.");

        var rows = new List<ReplayRow>();
        var bytes = 0;
        int? next = null;
        foreach (var shot in shots)
        {
            var size = ReplayRows.SizeOf(shot);
            if (rows.Count == RowsRead || (rows.Count > 0 && bytes + size > options.PageBytes))
            {
                next = shot.Number;
                break;
            }
            rows.Add(ReplayRows.Of(shot));
            bytes += size;
        }

        // The names the players go by in the game (their name records): never their ids.
        var names = await db.Records.AsNoTracking()
            .Where(r => (r.PlayerId == match.PlayerOneId || r.PlayerId == match.PlayerTwoId) && r.Key == RecordKeys.PlayerName)
            .ToDictionaryAsync(r => r.PlayerId, r => r.Value, cancellation);
        string NameOf(string player) => names.GetValueOrDefault(player) ?? "";
        int? winner = match.WinnerId is null ? null : match.WinnerId == match.PlayerOneId ? 0 : 1;
        return new ReplayPage(id, match.TableNumber, [NameOf(match.PlayerOneId), NameOf(match.PlayerTwoId)], winner, match.EndReason ?? "",
            endedAt, keptUntil, from, next, Convert.ToBase64String(ReplayRowsCodec.Encode(rows)));
    }
}
