using System.Diagnostics;

namespace Quorrel.Engine.Raylib;

/// <summary>
/// Holds the loop to a frame rate by sleeping until each frame's slot, whether the frame was drawn or not.
/// A loop that fell behind starts afresh instead of rushing frames to catch up. While it waits it can look at
/// the window's events every <see cref="PollInterval"/>, so that a key or button let go within the frame is
/// still seen to have gone down.
/// </summary>
internal sealed class FramePacer
{
    public static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(2);

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _next;

    /// <summary>
    /// Waits for the end of this frame's slot, running <paramref name="poll"/> every <see cref="PollInterval"/>
    /// meanwhile; 0 frames per second does not wait.
    /// </summary>
    public void Wait(double framesPerSecond, Action? poll = null)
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
        while (_next - _clock.Elapsed.TotalSeconds is var remaining && remaining > 0)
        {
            if (poll is null)
            {
                Thread.Sleep(TimeSpan.FromSeconds(remaining));
                return;
            }
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(remaining, PollInterval.TotalSeconds)));
            poll();
        }
    }
}
