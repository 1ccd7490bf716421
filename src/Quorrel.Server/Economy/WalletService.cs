using Quorrel.Server.Storage;

namespace Quorrel.Server.Economy;

/// <summary>
/// Balance changes made by the server's own services (administration, tests), each in its own
/// transaction. The mobile-money functions change wallets inside their own transactions, through
/// <see cref="WalletLedger.ChangeAsync"/> like everyone else.
/// </summary>
public sealed class WalletService(IServiceScopeFactory scopes, WriteGate gate, TimeProvider clock)
{
    /// <summary>Applies a change with its reason and reference, at most once per reference.</summary>
    public async Task<WalletChange> ApplyAsync(string playerId, long delta, string reason, string? reference,
        CancellationToken cancellation = default, CoinPart part = CoinPart.Bonus)
    {
        await using var scope = scopes.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<QuorrelDbContext>();
        var change = new BalanceChange(delta, reason, reference, part);
        return await db.InWriteTransactionAsync(gate,
            () => WalletLedger.ChangeAsync(db, playerId, () => Task.FromResult(change), clock.GetUtcNow().UtcDateTime, cancellation),
            cancellation);
    }

    public async Task<long> BalanceAsync(string playerId, CancellationToken cancellation = default) =>
        (await PartsAsync(playerId, cancellation)).Balance;

    public async Task<WalletParts> PartsAsync(string playerId, CancellationToken cancellation = default)
    {
        await using var scope = scopes.CreateAsyncScope();
        return await WalletLedger.PartsAsync(scope.ServiceProvider.GetRequiredService<QuorrelDbContext>(), playerId, cancellation);
    }
}
