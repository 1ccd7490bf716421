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
            var now = Stopwatch.GetTimestamp();
            _tokens = Math.Min(_burst, _tokens + (now - _last) * _perSecond / Stopwatch.Frequency);
            _last = now;
            if (_tokens < count) return false;
            _tokens -= count;
            return true;
        }
    }
}
