using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Quorrel.Server.Storage;

/// <summary>Deletes expired tickets, tokens and recovery links once an hour.</summary>
internal sealed class ExpiredTokenSweeper(IServiceScopeFactory scopes, WriteGate gate, TimeProvider clock, ILogger<ExpiredTokenSweeper> log)
    : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stopping)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromHours(1), clock);
        try
        {
            while (await timer.WaitForNextTickAsync(stopping))
            {
                try
                {
                    await SweepAsync(stopping);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    log.LogWarning(e, "Sweeping expired tokens failed");
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    internal async Task SweepAsync(CancellationToken cancellation)
    {
        await using var scope = scopes.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<QuorrelDbContext>();
        var now = clock.GetUtcNow().UtcDateTime;
        await db.InWriteTransactionAsync(gate, async () =>
            await db.AuthTokens.Where(t => t.ExpiresAt <= now).ExecuteDeleteAsync(cancellation)
            + await db.RecoveryTokens.Where(t => t.ExpiresAt <= now).ExecuteDeleteAsync(cancellation), cancellation);
    }
}
