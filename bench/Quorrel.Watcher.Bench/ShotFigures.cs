/*
 * Turns the logs of the shooter's and the watcher's games into the delay and CPU figures of one
 * shot. `Read` finds the log lines that mark the stroke, its arrival, the first moving frame and
 * the balls at rest, then asks the `CpuSampler` for each game's CPU between its own start and
 * rest. Times from the two logs are subtracted directly, which needs both games to share one
 * clock.
 */
using System.Globalization;

namespace Quorrel.Watcher.Bench;

/// <summary>What one watched shot cost, read from the two games' logs and the CPU samples.</summary>
public sealed record ShotFigures(TimeSpan Delay, TimeSpan EventDelay, double ShooterCpu, TimeSpan ShooterMotion, double WatcherCpu, TimeSpan WatcherMotion, string Lead)
{
    /// <summary>
    /// 30% against 60% gives 0.5. A NaN from the sampler, for too few samples or an empty stretch,
    /// carries through.
    /// </summary>
    public double Ratio => WatcherCpu / ShooterCpu;

    public static ShotFigures Read(GameWindow shooter, GameWindow watcher, CpuSampler cpu)
    {
        // Each later search in the same log starts at the time of the event before it, so a rest
        // logged before the stroke is not taken for its end.
        var stroke = Required(shooter.First("Stroke played", DateTime.MinValue), "the shooter's stroke");
        var shooterRest = Required(shooter.First("The shot's balls rest", stroke.Time), "the shooter's balls at rest");
        var arrived = Required(watcher.First("The opponent's stroke arrived", DateTime.MinValue), "the stroke's arrival at the watcher");
        var shows = Required(watcher.First("The opponent's stroke shows", arrived.Time), "the watcher's first moving frame");
        var watcherRest = Required(watcher.First("The shot's balls rest", shows.Time), "the watcher's balls at rest");
        // "The replay starts with N snapshots held (lead L, jitter J ms)": what the watcher waited for.
        var lead = watcher.First("The replay starts with", arrived.Time) is { } start ? start.Message["The replay starts with ".Length..] : "unknown";
        return new ShotFigures(
            shows.Time - stroke.Time,
            arrived.Time - stroke.Time,
            cpu.Percent(shooter.Id, stroke.Time, shooterRest.Time),
            shooterRest.Time - stroke.Time,
            cpu.Percent(watcher.Id, shows.Time, watcherRest.Time),
            watcherRest.Time - shows.Time,
            lead);
    }

    /// <summary>
    /// Stops with the missing event's name, since no figure can be worked out without it.
    /// </summary>
    private static LogLine Required(LogLine? line, string what) =>
        line ?? throw new InvalidOperationException($"no log line for {what}");

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"delay {Delay.TotalSeconds:F3} s (the stroke's event after {EventDelay.TotalSeconds:F3} s; replay from {Lead}); " +
        $"watcher {WatcherCpu:F0} % over {WatcherMotion.TotalSeconds:F1} s, shooter {ShooterCpu:F0} % over {ShooterMotion.TotalSeconds:F1} s; " +
        $"watcher/shooter {Ratio:F2}");
}
