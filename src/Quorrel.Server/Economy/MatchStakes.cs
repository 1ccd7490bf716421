using System.Globalization;
using Microsoft.EntityFrameworkCore;
using Quorrel.Contracts.Backend;
using Quorrel.Contracts.Content;
using Quorrel.Contracts.Records;
using Quorrel.Server.Matches;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Economy;

/// <summary>
/// The stake of an online match and its prize, paid only against the match the server recorded
/// itself (<see cref="MatchService"/>), which took both stakes when it was made: "TakeStake" confirms the
/// player's stake held for a match still being played; when it has ended, its recorded winner is paid the
/// prize once, in the kinds of coins the two stakes were paid in. A match id a client invents, another
/// room's match, or a match won by the other player pays nothing.
/// </summary>
public sealed class MatchStakes(QuorrelDbContext db, WriteGate gate, Catalogue catalogue, TimeProvider clock)
{
    public const int MaxMatchReferenceLength = QuorrelDbContext.MaxReferenceLength;

    public sealed record StakeTaken(string Coins, long Stake);
    public sealed record PrizeClaimed(string Coins, long Prize);
    public sealed record MatchOutcome(bool Ended, string? Reason, bool Won, bool HasWinner, long Stake, bool StakeTaken, bool StakeRefunded, long Prize);

    /// <summary>
    /// The stake the server holds for the player in an open match, with the balance it left: the same answer
    /// however often it is asked, and it changes no coins.
    /// </summary>
    public async Task<StakeTaken> TakeStakeAsync(string playerId, int tableNumber, string matchId, CancellationToken cancellation)
    {
        FindTable(tableNumber);
        var match = await FindMatchAsync(playerId, tableNumber, matchId, cancellation);
        if (match.HasEnded) throw new EconomyRefusal(CloudFunctionErrors.MatchEnded, "This match has ended; its stake is no longer held.");
        if (!match.StakeTakenFrom(playerId)) throw new EconomyRefusal(CloudFunctionErrors.StakeNotTaken, "This match holds no stake of this player.");
        var parts = await WalletLedger.PartsAsync(db, playerId, cancellation);
        return new StakeTaken(CoinsRecord.Format(parts.Balance), match.Fee);
    }

    public Task<PrizeClaimed> ClaimPrizeAsync(string playerId, int tableNumber, string matchId, CancellationToken cancellation)
    {
        FindTable(tableNumber);
        return db.InWriteTransactionAsync(gate, async () =>
        {
            var prize = 0L;
            var change = await WalletLedger.ChangeAsync(db, playerId, async () =>
            {
                var match = await FindMatchAsync(playerId, tableNumber, matchId, cancellation);
                if (!match.HasEnded) throw new EconomyRefusal(CloudFunctionErrors.MatchNotEnded, "This match is still being played.");
                if (match.WinnerId != playerId) throw new EconomyRefusal(CloudFunctionErrors.NotWinner, "This match was not won by this player.");
                if (!match.BothStakesTaken)
                    throw new EconomyRefusal(CloudFunctionErrors.StakeNotTaken,
                        string.Create(CultureInfo.InvariantCulture, $"The stakes of table {match.TableNumber} were not taken from both players of this match."));
                prize = catalogue.PrizeFor(match.Fee);
                return BalanceChange.Credit(prize, match.WithdrawableShareOf(prize), LedgerReasons.Prize, match.Id);
            }, clock.GetUtcNow().UtcDateTime, cancellation);
            if (!change.Applied) throw new EconomyRefusal(CloudFunctionErrors.AlreadyClaimed, "The prize of this match has already been claimed.");
            return new PrizeClaimed(CoinsRecord.Format(change.Balance), prize);
        }, cancellation);
    }

    /// <summary>
    /// How a match of the player ended, as far as it has, and what became of the player's coins in it: whether the
    /// stake was taken and given back, and the prize paid. A player whose game lost the match (a time-out, a lost
    /// connection, a server stop) learns from it what happened while it was away.
    /// </summary>
    public async Task<MatchOutcome> OutcomeAsync(string playerId, int tableNumber, string matchId, CancellationToken cancellation)
    {
        FindTable(tableNumber);
        var match = await FindMatchAsync(playerId, tableNumber, matchId, cancellation);
        var paid = await db.Ledger
            .Where(e => e.PlayerId == playerId && e.Reference == match.Id && (e.Reason == LedgerReasons.StakeRefund || e.Reason == LedgerReasons.Prize))
            .Select(e => new { e.Reason, e.Delta })
            .ToListAsync(cancellation);
        return new MatchOutcome(match.HasEnded, match.EndReason, match.WinnerId == playerId, match.WinnerId is not null, match.Fee, match.StakeTakenFrom(playerId),
            paid.Any(e => e.Reason == LedgerReasons.StakeRefund), paid.Where(e => e.Reason == LedgerReasons.Prize).Sum(e => e.Delta));
    }

    /// <summary>The match of that id and table that holds the player; one refusal for every other case, so ids cannot be probed.</summary>
    private async Task<MatchRecord> FindMatchAsync(string playerId, int tableNumber, string matchId, CancellationToken cancellation)
    {
        var match = await db.Matches.FirstOrDefaultAsync(m => m.Id == matchId, cancellation);
        if (match is null || !match.Holds(playerId) || match.TableNumber != tableNumber)
            throw new EconomyRefusal(CloudFunctionErrors.UnknownMatch,
                string.Create(CultureInfo.InvariantCulture, $"No match of table {tableNumber} with this id holds this player."));
        return match;
    }

    private TableEntry FindTable(int number) => catalogue.FindTable(number) ?? throw EconomyRefusal.UnknownItem("table", number);
}
