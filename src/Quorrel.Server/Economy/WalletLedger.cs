using Microsoft.EntityFrameworkCore;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Economy;

/// <summary>
/// Balance changes inside a write transaction. <see cref="LockAsync"/> first, so that checks
/// made afterwards (ownership, daily counts, a match already paid) cannot be raced by another
/// change of the same wallet; then <see cref="TryApplyAsync"/>, which refuses to go below zero.
/// </summary>
public static class WalletLedger
{
    /// <summary>Holds the wallet's row until the transaction ends (SQLite holds the whole file already).</summary>
    public static async Task LockAsync(QuorrelDbContext db, string playerId, CancellationToken cancellation)
    {
        var rows = await db.Wallets.Where(w => w.PlayerId == playerId)
            .ExecuteUpdateAsync(s => s.SetProperty(w => w.Balance, w => w.Balance), cancellation);
        if (rows == 0) throw new InvalidOperationException($"Player {playerId} has no wallet.");
    }

    public static Task<long> BalanceAsync(QuorrelDbContext db, string playerId, CancellationToken cancellation) =>
        db.Wallets.Where(w => w.PlayerId == playerId).Select(w => w.Balance).SingleAsync(cancellation);

    /// <summary>
    /// Adds <paramref name="delta"/> (negative for a debit) and records it in the ledger; answers
    /// the new balance, or null when the balance does not cover a debit (nothing changes then).
    /// </summary>
    public static async Task<long?> TryApplyAsync(QuorrelDbContext db, string playerId, long delta, string reason,
        string? reference, DateTime now, CancellationToken cancellation)
    {
        var rows = await db.Wallets
            .Where(w => w.PlayerId == playerId && w.Balance + delta >= 0)
            .ExecuteUpdateAsync(s => s
                .SetProperty(w => w.Balance, w => w.Balance + delta)
                .SetProperty(w => w.UpdatedAt, now), cancellation);
        if (rows == 0) return null;

        var balance = await BalanceAsync(db, playerId, cancellation);
        db.Ledger.Add(new LedgerEntry
        {
            PlayerId = playerId,
            Delta = delta,
            Reason = reason,
            Reference = reference,
            BalanceAfter = balance,
            CreatedAt = now,
        });
        await db.SaveChangesAsync(cancellation);
        return balance;
    }

    public static Task<bool> HasEntryAsync(QuorrelDbContext db, string playerId, string reason, string reference, CancellationToken cancellation) =>
        db.Ledger.AnyAsync(e => e.PlayerId == playerId && e.Reason == reason && e.Reference == reference, cancellation);
}
