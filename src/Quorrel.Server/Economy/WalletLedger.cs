using Microsoft.EntityFrameworkCore;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Economy;

/// <summary>One change of a balance: by how much, why, and for what (unique per player and reason).</summary>
public readonly record struct BalanceChange(long Delta, string Reason, string? Reference);

public enum WalletOutcome
{
    Applied,
    InsufficientFunds,

    /// <summary>The ledger already holds a change with this reason and reference: nothing changed.</summary>
    AlreadyApplied,
}

/// <summary>What a change did, and the balance it left (the balance as it stands when nothing changed).</summary>
public readonly record struct WalletChange(WalletOutcome Outcome, long Balance)
{
    public bool Applied => Outcome == WalletOutcome.Applied;
}

/// <summary>
/// Every balance change goes through <see cref="ChangeAsync"/>, inside a write transaction, in one
/// order: lock the wallet, so that what is checked next (ownership, daily counts, a match's record)
/// cannot be raced by another change of the same wallet; let the caller decide the change while the
/// lock is held; skip a change whose reference the ledger already holds; apply it with a conditional
/// update that cannot go below zero; record it with the balance it left.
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
            return new WalletChange(WalletOutcome.AlreadyApplied, await BalanceAsync(db, playerId, cancellation));

        var rows = await db.Wallets
            .Where(w => w.PlayerId == playerId && w.Balance + change.Delta >= 0)
            .ExecuteUpdateAsync(s => s
                .SetProperty(w => w.Balance, w => w.Balance + change.Delta)
                .SetProperty(w => w.UpdatedAt, now), cancellation);
        var balance = await BalanceAsync(db, playerId, cancellation);
        if (rows == 0) return new WalletChange(WalletOutcome.InsufficientFunds, balance);

        db.Ledger.Add(new LedgerEntry
        {
            PlayerId = playerId,
            Delta = change.Delta,
            Reason = change.Reason,
            Reference = change.Reference,
            BalanceAfter = balance,
            CreatedAt = now,
        });
        await db.SaveChangesAsync(cancellation);
        return new WalletChange(WalletOutcome.Applied, balance);
    }

    /// <summary>Holds the wallet's row until the transaction ends (SQLite holds the whole file already).</summary>
    private static async Task LockAsync(QuorrelDbContext db, string playerId, CancellationToken cancellation)
    {
        var rows = await db.Wallets.Where(w => w.PlayerId == playerId)
            .ExecuteUpdateAsync(s => s.SetProperty(w => w.Balance, w => w.Balance), cancellation);
        if (rows == 0) throw new InvalidOperationException($"Player {playerId} has no wallet.");
    }

    public static Task<long> BalanceAsync(QuorrelDbContext db, string playerId, CancellationToken cancellation) =>
        db.Wallets.Where(w => w.PlayerId == playerId).Select(w => w.Balance).SingleAsync(cancellation);
}
