namespace Quorrel.Engine;

/// <summary>
/// The engine clock. Engine time follows the time scale; unscaled time does not. Physics runs in fixed
/// steps of <see cref="FixedDeltaTime"/> seconds of engine time; inside a fixed update
/// <see cref="DeltaTime"/> reads the fixed step, as scripts expect.
/// </summary>
public sealed class EngineTime
{
    /// <summary>
    /// Waits given in float seconds are due this close to their time, so a wait of 0.3f is over at 0.3 s
    /// although 0.3f is a little more than 0.3.
    /// </summary>
    public const double Tolerance = 1e-6;

    private double _time;
    private double _unscaledTime;
    private double _deltaTime;
    private double _unscaledDeltaTime;
    private double _fixedTime;
    private float _timeScale = 1f;

    /// <summary>Length of one physics step: 1/200 s.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 200f;

    /// <summary>Longest frame the clock accepts; a longer pause is taken as this much time.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Most physics steps run in one frame; further owed steps are dropped.</summary>
    public int MaximumFixedStepsPerFrame { get; set; } = 67;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? throw new ArgumentOutOfRangeException(nameof(value), "The time scale cannot be negative.") : value;
    }

    public float Time => (float)(InFixedStep ? _fixedTime : _time);
    public double TimeAsDouble => InFixedStep ? _fixedTime : _time;
    public float DeltaTime => InFixedStep ? FixedDeltaTime : (float)_deltaTime;
    public float UnscaledTime => (float)_unscaledTime;
    public double UnscaledTimeAsDouble => _unscaledTime;
    public float UnscaledDeltaTime => (float)_unscaledDeltaTime;
    public float FixedTime => (float)_fixedTime;
    public int FrameCount { get; private set; }
    public long FixedStepCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    internal double FixedAccumulator;

    /// <summary>Starts a new frame of the given real length; returns how many physics steps it owes.</summary>
    internal int BeginFrame(double realDelta)
    {
        FrameCount++;
        realDelta = Math.Clamp(realDelta, 0, MaximumDeltaTime);
        _unscaledDeltaTime = realDelta;
        _unscaledTime += realDelta;
        _deltaTime = realDelta * _timeScale;
        _time += _deltaTime;
        FixedAccumulator += _deltaTime;
        var steps = 0;
        var fixedStep = (double)FixedDeltaTime;
        while (FixedAccumulator >= fixedStep - 1e-12 && steps < MaximumFixedStepsPerFrame)
        {
            FixedAccumulator -= fixedStep;
            steps++;
        }
        if (steps == MaximumFixedStepsPerFrame && FixedAccumulator > fixedStep) FixedAccumulator = 0;
        return steps;
    }

    internal void AdvanceFixed()
    {
        _fixedTime += FixedDeltaTime;
        FixedStepCount++;
    }
}
