using Microsoft.EntityFrameworkCore;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Replays;

/// <summary>
/// Deletes the shot logs of matches that ended longer ago than the retention, at start and then every
/// <see cref="ReplayOptions.SweepInterval"/>. A log goes as a whole (every row of a match is written before it
/// ends, so the rows older than the cut-off include all of such a match's), and the match record stays.
/// </summary>
public sealed class ShotLogSweeper(IServiceScopeFactory scopes, WriteGate gate, ReplayOptions options, TimeProvider clock, ILogger<ShotLogSweeper> log)
    : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stopping)
    {
        using var timer = new PeriodicTimer(options.SweepInterval, clock);
        try
        {
            do
            {
                try
                {
                    await SweepAsync(stopping);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    log.LogWarning(e, "Sweeping old shot logs failed");
                }
            }
            while (await timer.WaitForNextTickAsync(stopping));
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>Deletes the logs past their time; answers how many rows went.</summary>
    public async Task<int> SweepAsync(CancellationToken cancellation)
    {
        var cutOff = clock.GetUtcNow().UtcDateTime - options.Retention;
        await using var scope = scopes.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<QuorrelDbContext>();
        var removed = await db.InWriteTransactionAsync(gate, () => db.MatchShots
            .Where(s => s.At < cutOff && db.Matches.Any(m => m.Id == s.MatchId && m.EndedAt != null && m.EndedAt < cutOff))
            .ExecuteDeleteAsync(cancellation), cancellation);
        if (removed > 0) log.LogInformation("Swept {Count} shot log rows of matches that ended before {CutOff:u}", removed, cutOff);
        return removed;
    }
}
