/*
 * Runs a background loop that sweeps once at start-up and then on each tick of an hourly timer
 * driven by the injected clock. Every sweep opens its own scope, because the sweeper is a
 * singleton while the context is scoped. SweepAsync can also be called directly and answers the
 * row count.
 */
using Microsoft.EntityFrameworkCore;

namespace Quorrel.Server.Storage;

/// <summary>Deletes expired tickets, tokens and recovery links at start and then once an hour.</summary>
public sealed class ExpiredTokenSweeper(IServiceScopeFactory scopes, WriteGate gate, TimeProvider clock, ILogger<ExpiredTokenSweeper> log)
    : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stopping)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromHours(1), clock);
        try
        {
            do
            {
                // A failed sweep is logged and retried at the next tick; cancellation passes to
                // the outer catch, which ends the loop quietly.
                try
                {
                    await SweepAsync(stopping);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    log.LogWarning(e, "Sweeping expired tokens failed");
                }
            }
            while (await timer.WaitForNextTickAsync(stopping));
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>Deletes what has expired; answers how many rows went.</summary>
    public async Task<int> SweepAsync(CancellationToken cancellation)
    {
        await using var scope = scopes.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<QuorrelDbContext>();
        var now = clock.GetUtcNow().UtcDateTime;
        // Both deletes share one cutoff, and a row expiring exactly then goes too; 3 tokens and 2
        // links answer 5.
        var removed = await db.InWriteTransactionAsync(gate, async () =>
            await db.AuthTokens.Where(t => t.ExpiresAt <= now).ExecuteDeleteAsync(cancellation)
            + await db.RecoveryTokens.Where(t => t.ExpiresAt <= now).ExecuteDeleteAsync(cancellation), cancellation);
        if (removed > 0) log.LogInformation("Swept {Count} expired tickets, tokens and recovery links", removed);
        return removed;
    }
}
