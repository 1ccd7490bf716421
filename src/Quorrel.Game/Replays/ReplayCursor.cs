namespace Quorrel.Game.Replays;

/// <summary>
/// Where a replay stands: which shot, how far into it (seconds of the shot, at the replay's speed), whether it
/// plays. A stroke starts at <see cref="AimLead"/> before the stroke, while the cue lines up; the balls roll for the
/// frames' duration; then the verdict's table shows for a moment before the next shot starts. Previous and next
/// start a shot from its table, which the verdict before it left.
/// </summary>
public sealed class ReplayCursor(ReplayReel reel)
{
    /// <summary>The speeds the replay offers, slowest first.</summary>
    public static readonly IReadOnlyList<float> Speeds = [0.5f, 1f, 2f, 4f];

    /// <summary>How long (in the shot's seconds) the verdict's table shows before the next shot starts.</summary>
    public const double RestBetweenShots = 1.2;

    /// <summary>How long (in the shot's seconds) the cue lines up behind the cue ball before a stroke.</summary>
    public const double AimLead = 0.8;

    private int _speed = 1;
    private ShotFrames? _frames;
    private int _framesOf = -1;

    public ReplayReel Reel { get; } = reel;
    public int Shot { get; private set; }
    public double Time { get; private set; }
    public bool Playing { get; private set; }
    public float Speed => Speeds[_speed];
    public ReplayShot Current => Reel.Shots[Shot];
    public bool IsLast => Shot == Reel.Shots.Count - 1;

    /// <summary>The current shot's frames, played again with the shot runner when the shot is first shown.</summary>
    public ShotFrames Frames
    {
        get
        {
            if (_framesOf != Shot)
            {
                _frames = Current.Frames();
                _framesOf = Shot;
            }
            return _frames!;
        }
    }

    /// <summary>The current shot's balls have come to rest: the table shows its verdict.</summary>
    public bool Rested => Time >= Frames.Duration;

    /// <summary>The cue lines up for the stroke: how far through the lead (0 to 1), or null once struck (or for a row without a stroke).</summary>
    public double? Aiming => Time < 0 ? 1 + Time / AimLead : null;

    /// <summary>Plays on; at the end of the last shot, plays the match again from the rack.</summary>
    public void Play()
    {
        if (IsLast && Rested) Go(0);
        Playing = true;
    }

    public void Pause() => Playing = false;

    public void Next() => Go(Math.Min(Shot + 1, Reel.Shots.Count - 1));

    public void Previous() => Go(Math.Max(Shot - 1, 0));

    public void Faster() => _speed = Math.Min(_speed + 1, Speeds.Count - 1);

    public void Slower() => _speed = Math.Max(_speed - 1, 0);

    /// <summary>Moves on by <paramref name="seconds"/> of the screen's time, at the replay's speed.</summary>
    public void Advance(double seconds)
    {
        if (!Playing || seconds <= 0) return;
        Time += seconds * Speed;
        if (Time < Frames.Duration + RestBetweenShots) return;
        if (IsLast)
        {
            Time = Frames.Duration;
            Playing = false;
        }
        else Go(Shot + 1);
    }

    private void Go(int shot)
    {
        Shot = shot;
        Time = Reel.Shots[shot].HasStroke ? -AimLead : 0;
    }
}
