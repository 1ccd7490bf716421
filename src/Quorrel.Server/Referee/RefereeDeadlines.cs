using System.Collections.Concurrent;
using Quorrel.Server.Realtime;

namespace Quorrel.Server.Referee;

/// <summary>
/// The rooms of this server whose referee waits for a time: a turn's end, a watcher's report, a shooter's
/// announcements. <see cref="SweepAsync"/> wakes every room whose time has come, on the server's clock; it runs
/// periodically (<see cref="RefereeSweeper"/>), and a test moves the clock and sweeps.
/// </summary>
public sealed class RefereeDeadlines(IGrainFactory grains, TimeProvider clock, ILogger<RefereeDeadlines> log)
{
    private readonly ConcurrentDictionary<string, DateTimeOffset> _due = new(StringComparer.Ordinal);

    /// <summary>The room's referee next acts at <paramref name="due"/> (null: it waits for nothing).</summary>
    public void Set(string room, DateTimeOffset? due)
    {
        if (due is { } time) _due[room] = time;
        else _due.TryRemove(room, out _);
    }

    /// <summary>Rooms that have a time set.</summary>
    public int Count => _due.Count;

    /// <summary>Wakes the rooms whose time has come, all at once; answers how many.</summary>
    public async Task<int> SweepAsync()
    {
        var now = clock.GetUtcNow();
        var due = _due.Where(d => d.Value <= now && _due.TryRemove(d)).Select(d => d.Key).ToList();
        await Task.WhenAll(due.Select(WakeAsync));
        return due.Count;
    }

    private async Task WakeAsync(string room)
    {
        try
        {
            // The room sets its next time itself.
            await grains.GetGrain<IRoomGrain>(room).Tick();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            log.LogWarning("The referee of room {Room} could not act on its time: {Error}", room, e.Message);
        }
    }
}

/// <summary>Runs the referee's sweep on the server's clock.</summary>
internal sealed class RefereeSweeper(RefereeDeadlines deadlines, RefereeOptions options, TimeProvider clock) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(options.SweepInterval, clock);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken)) await deadlines.SweepAsync();
        }
        catch (OperationCanceledException)
        {
        }
    }
}
