namespace Quorrel.Server.Realtime;

/// <summary>
/// The spectator feeds of this server's connections. <see cref="ReleaseDueAsync"/> runs periodically and reads the
/// server's clock, so a test moves the clock and releases.
/// </summary>
public sealed class SpectatorFeeds(TimeProvider clock)
{
    private readonly System.Collections.Concurrent.ConcurrentDictionary<SpectatorFeed, byte> _feeds = new();

    internal void Add(SpectatorFeed feed) => _feeds[feed] = 0;

    internal void Remove(SpectatorFeed feed) => _feeds.TryRemove(feed, out _);

    /// <summary>Frames held back for spectators of <paramref name="room"/> on this server.</summary>
    public int HeldFor(string room) => _feeds.Keys.Where(f => f.Room == room).Sum(f => f.Held);

    public async Task ReleaseDueAsync()
    {
        var now = clock.GetUtcNow();
        foreach (var feed in _feeds.Keys) await feed.ReleaseDueAsync(now);
    }
}

/// <summary>Releases what the spectators' feeds hold once it is due.</summary>
internal sealed class SpectatorSweeper(SpectatorFeeds feeds, RealtimeOptions options, TimeProvider clock) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(options.SpectatorSweepInterval, clock);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken)) await feeds.ReleaseDueAsync();
        }
        catch (OperationCanceledException)
        {
        }
    }
}
