using System.Diagnostics;

namespace Quorrel.Server.Realtime;

/// <summary>A token bucket: a sustained rate per second and a burst above it.</summary>
internal sealed class FrameRate
{
    private readonly Lock _gate = new();
    private readonly double _perSecond;
    private readonly double _burst;
    private double _tokens;
    private long _last = Stopwatch.GetTimestamp();

    public FrameRate(double perSecond, double burst)
    {
        _perSecond = perSecond;
        _burst = burst;
        _tokens = burst;
    }

    public bool TryTake(int count = 1)
    {
        lock (_gate)
        {
            Refill();
            if (_tokens < count) return false;
            _tokens -= count;
            return true;
        }
    }

    /// <summary>Whether at least one token is there now (nothing is taken).</summary>
    public bool Any()
    {
        lock (_gate)
        {
            Refill();
            return _tokens >= 1;
        }
    }

    /// <summary>Whether the bucket has refilled completely: its owner has not used it for a while.</summary>
    public bool IsFull()
    {
        lock (_gate)
        {
            Refill();
            return _tokens >= _burst;
        }
    }

    private void Refill()
    {
        var now = Stopwatch.GetTimestamp();
        _tokens = Math.Min(_burst, _tokens + (now - _last) * _perSecond / Stopwatch.Frequency);
        _last = now;
    }
}
