using Quorrel.Engine.Rendering;

namespace Quorrel.Engine.Raylib;

/// <summary>
/// Decides whether a frame is drawn. The world is stepped and the input read every frame either way; a
/// frame is only drawn when it would look different from the last one drawn: at once for any change,
/// at most <see cref="FillFramesPerSecond"/> times a second when only radial fills (the turn clocks) moved,
/// and at most <see cref="UnfocusedFramesPerSecond"/> while the window has no focus. Now and then the last
/// picture is drawn again (<see cref="RefreshSeconds"/>), for window systems that lose a still window's content.
/// </summary>
public sealed class RedrawPolicy
{
    public const double FillFramesPerSecond = 15;
    public const double UnfocusedFramesPerSecond = 10;
    public const double RefreshSeconds = 0.5;

    private DrawListFingerprint? _drawn;
    private double _drawnAt;

    /// <summary>Whether to draw a frame showing <paramref name="next"/> at <paramref name="time"/> seconds.</summary>
    public bool ShouldDraw(DrawListFingerprint next, double time, bool focused)
    {
        if (_drawn is not { } drawn) return true;
        var since = time - _drawnAt;
        if (since >= RefreshSeconds) return true;
        if (next == drawn) return false;
        if (!focused) return since >= 1 / UnfocusedFramesPerSecond;
        return next.Steady != drawn.Steady || since >= 1 / FillFramesPerSecond;
    }

    public void Drawn(DrawListFingerprint fingerprint, double time)
    {
        _drawn = fingerprint;
        _drawnAt = time;
    }

    /// <summary>The next frame is drawn whatever it shows (the window was restored, resized, refocused).</summary>
    public void Invalidate() => _drawn = null;
}
