namespace Quorrel.Game.Shot;

/// <summary>
/// How many of the opponent's snapshots the watcher holds before its replay starts. The replay plays one snapshot
/// per <see cref="Interval"/>; it runs dry when a snapshot comes later, against that steady pace, than the one it
/// started on. The lateness of each snapshot is its arrival time less its place in the stream times the interval;
/// the spread of those (the jitter) over the current shot, and over the last few shots, sizes the lead: enough
/// snapshots that the latest arrival seen still comes before the replay needs it, plus one to spare. Never fewer
/// than <see cref="Fewest"/>, and never more than <see cref="Most"/>, the ceiling for a bad network.
/// </summary>
public sealed class ReplayLead(double interval)
{
    public const int Fewest = 3;
    public const int Most = 20;

    /// <summary>How many earlier shots' jitter still counts.</summary>
    public const int ShotsRemembered = 3;

    private readonly Queue<double> _earlierJitter = new();
    private double _earliest;
    private double _latest;
    private int _arrived;

    /// <summary>Seconds between two snapshots of the stream, as the replay plays them.</summary>
    public double Interval { get; } = interval > 0 ? interval : throw new ArgumentOutOfRangeException(nameof(interval));

    /// <summary>The spread of the snapshots' lateness, in seconds: this shot's so far, or an earlier one's if larger.</summary>
    public double Jitter
    {
        get
        {
            var jitter = _arrived > 0 ? _latest - _earliest : 0;
            foreach (var earlier in _earlierJitter) jitter = Math.Max(jitter, earlier);
            return jitter;
        }
    }

    /// <summary>The snapshots to hold before the replay starts, for the jitter measured so far.</summary>
    public int Snapshots
    {
        get
        {
            var intervals = Math.Ceiling(Jitter / Interval - 1e-9);
            return (int)Math.Clamp(2 + intervals, Fewest, Most);
        }
    }

    /// <summary>Whether <paramref name="held"/> snapshots are enough to start the replay.</summary>
    public bool Enough(int held) => held >= Snapshots;

    /// <summary>A new shot's stream begins (its stroke arrived): the last shot's jitter joins the remembered ones.</summary>
    public void ShotStarts()
    {
        if (_arrived > 1)
        {
            _earlierJitter.Enqueue(_latest - _earliest);
            while (_earlierJitter.Count > ShotsRemembered) _earlierJitter.Dequeue();
        }
        _arrived = 0;
    }

    /// <summary>A snapshot of the current shot arrived at <paramref name="time"/> (seconds on the game's clock).</summary>
    public void Arrived(double time)
    {
        var lateness = time - _arrived * Interval;
        if (_arrived == 0) (_earliest, _latest) = (lateness, lateness);
        _earliest = Math.Min(_earliest, lateness);
        _latest = Math.Max(_latest, lateness);
        _arrived++;
    }
}
