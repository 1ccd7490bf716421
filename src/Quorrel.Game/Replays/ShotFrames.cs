using System.Numerics;

namespace Quorrel.Game.Replays;

/// <summary>Where the balls of one replayed shot lie after each physics step, from the stroke until every ball rests.</summary>
public sealed class ShotFrames
{
    private readonly List<double> _times = [];
    private readonly List<Vector2?[]> _balls = [];

    public static ShotFrames Still(Vector2?[] balls)
    {
        var frames = new ShotFrames();
        frames.Add(0, balls);
        return frames;
    }

    /// <summary>How long the shot rolls, in seconds.</summary>
    public double Duration => _times.Count == 0 ? 0 : _times[^1];

    public int Count => _times.Count;

    public void Add(double time, IReadOnlyList<Vector2?> balls)
    {
        _times.Add(time);
        _balls.Add([.. balls]);
    }

    /// <summary>The balls at <paramref name="time"/>: the last step at or before it (steps are 1/200 s apart, finer than any frame).</summary>
    public Vector2?[] At(double time)
    {
        if (_times.Count == 0) throw new InvalidOperationException("A shot has at least its first frame.");
        var index = _times.BinarySearch(time);
        if (index < 0) index = Math.Max(0, ~index - 1);
        return _balls[Math.Min(index, _balls.Count - 1)];
    }
}
