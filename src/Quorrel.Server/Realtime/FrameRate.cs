using System.Diagnostics;

namespace Quorrel.Server.Realtime;

/// <summary>A token bucket of frames per connection: a sustained rate and a burst above it.</summary>
internal sealed class FrameRate(int perSecond, int burst)
{
    private double _tokens = burst;
    private long _last = Stopwatch.GetTimestamp();

    public bool TryTake()
    {
        var now = Stopwatch.GetTimestamp();
        _tokens = Math.Min(burst, _tokens + (now - _last) * (double)perSecond / Stopwatch.Frequency);
        _last = now;
        if (_tokens < 1) return false;
        _tokens -= 1;
        return true;
    }
}
