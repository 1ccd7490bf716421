using Microsoft.Extensions.DependencyInjection;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Economy;

public enum WalletOutcome
{
    Applied,
    InsufficientFunds,

    /// <summary>The ledger already holds a change with this reason and reference.</summary>
    AlreadyApplied,
}

public readonly record struct WalletChange(WalletOutcome Outcome, long Balance);

/// <summary>
/// Balance changes made by the server's own services (payments and payouts of the mobile-money
/// functions, administration), each in its own transaction.
/// </summary>
public sealed class WalletService(IServiceScopeFactory scopes, WriteGate gate, TimeProvider clock)
{
    /// <summary>Applies a change with its reason and reference, at most once per reference.</summary>
    public async Task<WalletChange> ApplyAsync(string playerId, long delta, string reason, string? reference, CancellationToken cancellation = default)
    {
        await using var scope = scopes.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<QuorrelDbContext>();
        return await db.InWriteTransactionAsync(gate, async () =>
        {
            await WalletLedger.LockAsync(db, playerId, cancellation);
            if (reference is not null && await WalletLedger.HasEntryAsync(db, playerId, reason, reference, cancellation))
                return new WalletChange(WalletOutcome.AlreadyApplied, await WalletLedger.BalanceAsync(db, playerId, cancellation));
            var balance = await WalletLedger.TryApplyAsync(db, playerId, delta, reason, reference, clock.GetUtcNow().UtcDateTime, cancellation);
            return balance is null
                ? new WalletChange(WalletOutcome.InsufficientFunds, await WalletLedger.BalanceAsync(db, playerId, cancellation))
                : new WalletChange(WalletOutcome.Applied, balance.Value);
        }, cancellation);
    }

    public async Task<long> BalanceAsync(string playerId, CancellationToken cancellation = default)
    {
        await using var scope = scopes.CreateAsyncScope();
        return await WalletLedger.BalanceAsync(scope.ServiceProvider.GetRequiredService<QuorrelDbContext>(), playerId, cancellation);
    }
}
