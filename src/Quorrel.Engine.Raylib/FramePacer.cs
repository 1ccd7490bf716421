using System.Diagnostics;

namespace Quorrel.Engine.Raylib;

/// <summary>
/// Holds the loop to a frame rate by sleeping until each frame's slot, whether the frame was drawn or not.
/// A loop that fell behind starts afresh instead of rushing frames to catch up.
/// </summary>
internal sealed class FramePacer
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _next;

    /// <summary>Waits for the end of this frame's slot; 0 frames per second does not wait.</summary>
    public void Wait(double framesPerSecond)
    {
        var now = _clock.Elapsed.TotalSeconds;
        if (framesPerSecond <= 0)
        {
            _next = now;
            return;
        }
        var period = 1 / framesPerSecond;
        _next += period;
        if (_next < now - period || _next > now + period) _next = now + period;
        var remaining = _next - now;
        if (remaining > 0) Thread.Sleep(TimeSpan.FromSeconds(remaining));
    }
}
