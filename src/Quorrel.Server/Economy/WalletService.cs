using Quorrel.Server.Storage;

namespace Quorrel.Server.Economy;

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
        var change = new BalanceChange(delta, reason, reference);
        return await db.InWriteTransactionAsync(gate,
            () => WalletLedger.ChangeAsync(db, playerId, () => Task.FromResult(change), clock.GetUtcNow().UtcDateTime, cancellation),
            cancellation);
    }

    public async Task<long> BalanceAsync(string playerId, CancellationToken cancellation = default)
    {
        await using var scope = scopes.CreateAsyncScope();
        return await WalletLedger.BalanceAsync(scope.ServiceProvider.GetRequiredService<QuorrelDbContext>(), playerId, cancellation);
    }
}
