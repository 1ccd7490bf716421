using Quorrel.Engine.Platform;

namespace Quorrel.Engine.Raylib;

/// <summary>A rectangle in desktop pixels (origin top-left of the virtual desktop).</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    public int OverlapArea(PixelRect other)
    {
        var w = Math.Min(Right, other.Right) - Math.Max(X, other.X);
        var h = Math.Min(Bottom, other.Bottom) - Math.Max(Y, other.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>
/// Where the window opens: the first time 16:9 at about 80% of its monitor, centred; later where the player
/// left it, unless that place is off every monitor. Kept in the preferences as the windowed rectangle.
/// </summary>
public static class WindowPlacement
{
    public const float ScreenShare = 0.8f;
    public const int MinWidth = 320;
    public const int MinHeight = 180;
    public const int RepeatableWidth = 1280;
    public const int RepeatableHeight = 720;

    private const string XKey = "Window.X";
    private const string YKey = "Window.Y";
    private const string WidthKey = "Window.Width";
    private const string HeightKey = "Window.Height";

    /// <summary>The largest 16:9 window within <see cref="ScreenShare"/> of the monitor, centred on it.</summary>
    public static PixelRect FirstWindow(PixelRect monitor)
    {
        var width = Math.Min(monitor.Width * ScreenShare, monitor.Height * ScreenShare * Screen.ReferenceWidth / Screen.ReferenceHeight);
        var w = Math.Max(MinWidth, (int)MathF.Round(width));
        var h = Math.Max(MinHeight, (int)MathF.Round(w * Screen.ReferenceHeight / Screen.ReferenceWidth));
        return Centred(w, h, monitor);
    }

    /// <summary>
    /// The window of a scripted or measured run: 1280×720, so that its pictures and timings compare from one
    /// machine to the next, centred on the monitor; the first window when that does not fit.
    /// </summary>
    public static PixelRect ForRepeatableRun(PixelRect monitor) =>
        monitor.Width >= RepeatableWidth && monitor.Height >= RepeatableHeight ? Centred(RepeatableWidth, RepeatableHeight, monitor) : FirstWindow(monitor);

    /// <summary>
    /// The window for this start: the saved one when its title bar is on some monitor (made no larger than
    /// that monitor), otherwise the saved size centred on <paramref name="current"/>, otherwise the first window.
    /// </summary>
    public static PixelRect Choose(PixelRect? saved, IReadOnlyList<PixelRect> monitors, PixelRect current)
    {
        if (saved is not { Width: >= MinWidth, Height: >= MinHeight } window) return FirstWindow(current);
        // The strip the player grabs to move the window must be reachable: enough of the top edge on a monitor.
        var titleBar = new PixelRect(window.X, window.Y, window.Width, Math.Min(40, window.Height));
        var home = monitors.Where(m => m.OverlapArea(titleBar) >= Math.Min(titleBar.Width, 100) * Math.Min(titleBar.Height, 20))
            .OrderByDescending(m => m.OverlapArea(window)).Cast<PixelRect?>().FirstOrDefault();
        if (home is not { } monitor) return Centred(Math.Min(window.Width, current.Width), Math.Min(window.Height, current.Height), current);
        return window with { Width = Math.Min(window.Width, monitor.Width), Height = Math.Min(window.Height, monitor.Height) };
    }

    public static PixelRect? Load(Preferences preferences)
    {
        if (!preferences.HasKey(WidthKey) || !preferences.HasKey(HeightKey)) return null;
        return new PixelRect(preferences.GetInt(XKey), preferences.GetInt(YKey), preferences.GetInt(WidthKey), preferences.GetInt(HeightKey));
    }

    public static void Save(Preferences preferences, PixelRect window)
    {
        preferences.SetInt(XKey, window.X);
        preferences.SetInt(YKey, window.Y);
        preferences.SetInt(WidthKey, window.Width);
        preferences.SetInt(HeightKey, window.Height);
    }

    private static PixelRect Centred(int width, int height, PixelRect monitor) =>
        new(monitor.X + (monitor.Width - width) / 2, monitor.Y + (monitor.Height - height) / 2, width, height);
}
