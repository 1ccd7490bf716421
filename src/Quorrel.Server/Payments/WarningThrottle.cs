namespace Quorrel.Server.Payments;

/// <summary>
/// Lets through at most <see cref="PerWindow"/> warnings a minute, so that a flood of forged results
/// cannot flood the log. The first warning let through after some were held back says how many.
/// </summary>
public sealed class WarningThrottle(TimeProvider clock)
{
    public const int PerWindow = 20;
    public static readonly TimeSpan Window = TimeSpan.FromMinutes(1);

    private readonly object _sync = new();
    private DateTimeOffset _windowStart = DateTimeOffset.MinValue;
    private int _inWindow;
    private int _suppressed;

    /// <summary>True when a warning may be written now; <paramref name="suppressed"/> is how many were held back before it.</summary>
    public bool Allow(out int suppressed)
    {
        lock (_sync)
        {
            var now = clock.GetUtcNow();
            if (now - _windowStart >= Window)
            {
                _windowStart = now;
                _inWindow = 0;
            }
            if (_inWindow >= PerWindow)
            {
                _suppressed++;
                suppressed = 0;
                return false;
            }
            _inWindow++;
            suppressed = _suppressed;
            _suppressed = 0;
            return true;
        }
    }
}
