using Microsoft.EntityFrameworkCore;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Economy;

/// <summary>
/// Which part of a wallet a change touches. Coins that came in as gifts must never become money,
/// so the wallet keeps the withdrawable part (bought by payment, won as prizes) apart from the
/// bonus part (rewards, starting coins, any other gift).
/// </summary>
public enum CoinPart
{
    /// <summary>A credit adds bonus coins (but for its <see cref="BalanceChange.WithdrawableShare"/>); a debit spends bonus coins first, then withdrawable ones (stakes, shop).</summary>
    Bonus,

    /// <summary>A credit adds withdrawable coins; a debit takes withdrawable coins only (a sale).</summary>
    Withdrawable,
}

/// <summary>One change of a balance: by how much, why, for what (unique per player and reason), and which part it touches.</summary>
public readonly record struct BalanceChange(long Delta, string Reason, string? Reference, CoinPart Part = CoinPart.Bonus)
{
    /// <summary>
    /// Of a bonus credit, the coins that are withdrawable all the same (0 to <see cref="Delta"/>): a prize or a
    /// refund gives coins back in the kinds the stakes were paid in.
    /// </summary>
    public long WithdrawableShare { get; init; }

    /// <summary>A credit of <paramref name="delta"/> coins, <paramref name="withdrawable"/> of them withdrawable and the rest bonus.</summary>
    public static BalanceChange Credit(long delta, long withdrawable, string reason, string? reference)
    {
        if (delta < 0 || withdrawable < 0 || withdrawable > delta)
            throw new ArgumentOutOfRangeException(nameof(withdrawable), "A credit's withdrawable share lies between 0 and the credit.");
        return new BalanceChange(delta, reason, reference) { WithdrawableShare = withdrawable };
    }
}

public enum WalletOutcome
{
    Applied,
    InsufficientFunds,

    /// <summary>The ledger already holds a change with this reason and reference: nothing changed.</summary>
    AlreadyApplied,
}

/// <summary>What a change did, and the balance it left (the balance as it stands when nothing changed).</summary>
public readonly record struct WalletChange(WalletOutcome Outcome, long Balance, long Withdrawable)
{
    public bool Applied => Outcome == WalletOutcome.Applied;
}

/// <summary>A wallet's balance and the part of it that may be sold.</summary>
public readonly record struct WalletParts(long Balance, long Withdrawable)
{
    public long Bonus => Balance - Withdrawable;
}

/// <summary>
/// Every balance change goes through <see cref="ChangeAsync"/>, inside a write transaction, in one
/// order: lock the wallet, so that what is checked next (ownership, daily counts, a match's record)
/// cannot be raced by another change of the same wallet; let the caller decide the change while the
/// lock is held; skip a change whose reference the ledger already holds; apply it with a conditional
/// update that cannot go below zero (in either part); record it with the balance it left.
/// </summary>
public static class WalletLedger
{
    /// <param name="decide">Checks what must hold and names the change; throws an <see cref="EconomyRefusal"/> to refuse.</param>
    public static async Task<WalletChange> ChangeAsync(QuorrelDbContext db, string playerId, Func<Task<BalanceChange>> decide,
        DateTime now, CancellationToken cancellation)
    {
        await LockAsync(db, playerId, cancellation);
        var change = await decide();
        if (change.Reference is { } reference
            && await db.Ledger.AnyAsync(e => e.PlayerId == playerId && e.Reason == change.Reason && e.Reference == reference, cancellation))
        {
            var current = await PartsAsync(db, playerId, cancellation);
            return new WalletChange(WalletOutcome.AlreadyApplied, current.Balance, current.Withdrawable);
        }

        var rows = await ApplyAsync(db, playerId, change, now, cancellation);
        var parts = await PartsAsync(db, playerId, cancellation);
        if (rows == 0) return new WalletChange(WalletOutcome.InsufficientFunds, parts.Balance, parts.Withdrawable);

        db.Ledger.Add(new LedgerEntry
        {
            PlayerId = playerId,
            Delta = change.Delta,
            Reason = change.Reason,
            Reference = change.Reference,
            BalanceAfter = parts.Balance,
            WithdrawableAfter = parts.Withdrawable,
            CreatedAt = now,
        });
        await db.SaveChangesAsync(cancellation);
        return new WalletChange(WalletOutcome.Applied, parts.Balance, parts.Withdrawable);
    }

    /// <summary>
    /// The conditional update of one change; no row when the part it draws on does not cover it.
    /// A bonus-first debit lowers the withdrawable part only as far as the bonus part fell short:
    /// the new withdrawable part is the smaller of the old one and the new balance.
    /// </summary>
    private static Task<int> ApplyAsync(QuorrelDbContext db, string playerId, BalanceChange change, DateTime now, CancellationToken cancellation)
    {
        var delta = change.Delta;
        var wallet = db.Wallets.Where(w => w.PlayerId == playerId);
        if (change.Part == CoinPart.Withdrawable)
            return wallet.Where(w => w.Withdrawable + delta >= 0 && w.Balance + delta >= 0)
                .ExecuteUpdateAsync(s => s
                    .SetProperty(w => w.Balance, w => w.Balance + delta)
                    .SetProperty(w => w.Withdrawable, w => w.Withdrawable + delta)
                    .SetProperty(w => w.UpdatedAt, now), cancellation);
        if (delta >= 0)
        {
            var share = change.WithdrawableShare;
            return share == 0
                ? wallet.ExecuteUpdateAsync(s => s
                    .SetProperty(w => w.Balance, w => w.Balance + delta)
                    .SetProperty(w => w.UpdatedAt, now), cancellation)
                : wallet.ExecuteUpdateAsync(s => s
                    .SetProperty(w => w.Balance, w => w.Balance + delta)
                    .SetProperty(w => w.Withdrawable, w => w.Withdrawable + share)
                    .SetProperty(w => w.UpdatedAt, now), cancellation);
        }
        return wallet.Where(w => w.Balance + delta >= 0)
            .ExecuteUpdateAsync(s => s
                .SetProperty(w => w.Balance, w => w.Balance + delta)
                .SetProperty(w => w.Withdrawable, w => w.Withdrawable > w.Balance + delta ? w.Balance + delta : w.Withdrawable)
                .SetProperty(w => w.UpdatedAt, now), cancellation);
    }

    /// <summary>Holds the wallet's row until the transaction ends (SQLite holds the whole file already).</summary>
    private static async Task LockAsync(QuorrelDbContext db, string playerId, CancellationToken cancellation)
    {
        db.WriteBatch?.Claim(playerId);
        // Plain SQL: this runs in every coin change, and LINQ's translation would cost more than the statement.
        var rows = await db.Database.ExecuteSqlAsync(
            $"UPDATE \"Wallets\" SET \"Balance\" = \"Balance\" WHERE \"PlayerId\" = {playerId}", cancellation);
        if (rows == 0) throw new InvalidOperationException($"Player {playerId} has no wallet.");
    }

    public static Task<WalletParts> PartsAsync(QuorrelDbContext db, string playerId, CancellationToken cancellation) =>
        db.Wallets.Where(w => w.PlayerId == playerId).Select(w => new WalletParts(w.Balance, w.Withdrawable)).SingleAsync(cancellation);
}
