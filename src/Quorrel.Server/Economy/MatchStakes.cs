using System.Globalization;
using Microsoft.EntityFrameworkCore;
using Quorrel.Contracts.Backend;
using Quorrel.Contracts.Content;
using Quorrel.Contracts.Records;
using Quorrel.Server.CloudFunctions;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Economy;

/// <summary>
/// The stake of an online match and its prize. The match reference names one game (a rematch
/// is a new game); each player pays a match's stake once and can claim its prize once, and only
/// for a match whose stake they paid at that table.
/// </summary>
public sealed class MatchStakes(QuorrelDbContext db, WriteGate gate, Catalogue catalogue, TimeProvider clock)
{
    public const int MaxMatchReferenceLength = QuorrelDbContext.MaxReferenceLength;

    public sealed record StakeTaken(string Coins, long Stake);
    public sealed record PrizeClaimed(string Coins, long Prize);

    public Task<StakeTaken> TakeStakeAsync(string playerId, int tableNumber, string match, CancellationToken cancellation)
    {
        var table = FindTable(tableNumber);
        return db.InWriteTransactionAsync(gate, async () =>
        {
            await WalletLedger.LockAsync(db, playerId, cancellation);
            if (await WalletLedger.HasEntryAsync(db, playerId, LedgerReasons.Stake, match, cancellation))
                throw new CloudFunctionRefusal(CloudFunctionErrors.AlreadyClaimed, "The stake of this match has already been taken.");
            var balance = await WalletLedger.TryApplyAsync(db, playerId, -table.Fee, LedgerReasons.Stake, match, clock.GetUtcNow().UtcDateTime, cancellation)
                ?? throw EconomyRefusals.InsufficientFunds(await WalletLedger.BalanceAsync(db, playerId, cancellation), table.Fee);
            return new StakeTaken(CoinsRecord.Format(balance), table.Fee);
        }, cancellation);
    }

    public Task<PrizeClaimed> ClaimPrizeAsync(string playerId, int tableNumber, string match, CancellationToken cancellation)
    {
        var table = FindTable(tableNumber);
        var prize = catalogue.PrizeFor(table.Fee);
        return db.InWriteTransactionAsync(gate, async () =>
        {
            await WalletLedger.LockAsync(db, playerId, cancellation);
            var stake = await db.Ledger
                .Where(e => e.PlayerId == playerId && e.Reason == LedgerReasons.Stake && e.Reference == match)
                .Select(e => (long?)e.Delta).FirstOrDefaultAsync(cancellation);
            if (stake != -table.Fee)
                throw new CloudFunctionRefusal(CloudFunctionErrors.StakeNotTaken,
                    string.Create(CultureInfo.InvariantCulture, $"No stake of table {table.Number} was taken for this match."));
            if (await WalletLedger.HasEntryAsync(db, playerId, LedgerReasons.Prize, match, cancellation))
                throw new CloudFunctionRefusal(CloudFunctionErrors.AlreadyClaimed, "The prize of this match has already been claimed.");
            var balance = await WalletLedger.TryApplyAsync(db, playerId, prize, LedgerReasons.Prize, match, clock.GetUtcNow().UtcDateTime, cancellation);
            return new PrizeClaimed(CoinsRecord.Format(balance!.Value), prize);
        }, cancellation);
    }

    private TableEntry FindTable(int number) => catalogue.FindTable(number) ?? throw EconomyRefusals.UnknownItem("table", number);
}
