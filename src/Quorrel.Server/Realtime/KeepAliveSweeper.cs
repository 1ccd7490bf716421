/*
 * Calls SweepSilent at each timer tick to end silent connections, until the host's stopping token
 * cancels the wait and the loop ends quietly.
 */
namespace Quorrel.Server.Realtime;

/// <summary>Runs the keep-alive sweep on the server's clock.</summary>
internal sealed class KeepAliveSweeper(LiveConnections connections, RealtimeOptions options, TimeProvider clock, ILogger<KeepAliveSweeper> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        // The first sweep comes one interval after the start; ticks missed during a slow sweep
        // merge into one.
        using var timer = new PeriodicTimer(options.SweepInterval, clock);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                var removed = connections.SweepSilent();
                if (removed > 0) log.LogInformation("Keep-alive time-out removed {Count} connection(s)", removed);
            }
        }
        catch (OperationCanceledException)
        {
        }
    }
}
