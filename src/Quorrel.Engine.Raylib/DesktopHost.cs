using System.Diagnostics;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Input;
using Quorrel.Engine.Platform;
using Quorrel.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quorrel.Engine.Raylib;

/// <summary>
/// Runs a <see cref="World"/> in a desktop window: opens the window, the fonts (which become the world's
/// text measurer) and the sound device (which becomes the world's audio), then each frame reads the
/// devices, steps the world, builds its draw list and draws it when it shows something new
/// (<see cref="RedrawPolicy"/>), redrawing only the parts of the kept picture that changed
/// (<see cref="RaylibRenderer"/>). Applies the player's <see cref="PlayerSettings"/> (from the world's
/// <see cref="SettingsStore"/>, when one is registered) at start and whenever they change; F11 and
/// Alt+Enter toggle full screen. Minimising the window pauses the world (it is not stepped until
/// restored); closing the window asks the world (<see cref="World.RequestClose"/>), which quits unless
/// the game holds it to ask the player first. One host per process at a time.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    /// <summary>How often a minimised window still looks at its events.</summary>
    private const double MinimisedFramesPerSecond = 10;

    /// <summary>
    /// How long after the player's last input the host keeps looking at the window's events between frames
    /// (a click shorter than a frame is seen only so); a game left alone polls once a frame and spends nothing.
    /// </summary>
    private const double AttentiveSeconds = 10;

    private DrawList _drawList = new();
    // The list last drawn: the one the retained picture shows.
    private DrawList _shownList = new();
    private readonly Stopwatch _workTimer = new();
    private readonly FramePacer _pacer = new();
    private readonly RedrawPolicy _redraw = new();
    private readonly RaylibInput _input = new();
    private readonly SettingsStore? _settingsStore;
    private readonly Preferences? _preferences;
    private PlayerSettings _applied;
    private int _appliedVersion;
    private PixelRect _windowed;
    private double? _lastFrameStart;
    private bool _wasFocused = true;
    private double _lastInputAt = double.NegativeInfinity;
    private bool _closed;
    private bool _closeAsked;
    private bool _disposed;

    public DesktopHost(World world, WindowSettings? settings = null)
    {
        World = world;
        Settings = settings ?? new WindowSettings();
        _settingsStore = world.Services.Get<SettingsStore>();
        _preferences = world.Services.Get<Preferences>();
        _applied = _settingsStore?.Current ?? new PlayerSettings();
        _appliedVersion = _settingsStore?.Version ?? 0;
        RaylibTraceLog.Install(world.Log, Settings.VerboseLog);

        // Opened hidden, so that the player never sees it jump to its place and size.
        // No multisampling: the picture is drawn in a single-sampled retained canvas (RaylibRenderer).
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (Settings.VSync || _applied.VSync) flags |= ConfigFlags.VSyncHint;
        Rl.SetConfigFlags(flags);
        Rl.InitWindow(Settings.Width ?? 1280, Settings.Height ?? 720, Settings.Title);
        if (!Rl.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (is there a display?).");
        Rl.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        // Escape belongs to the game (closing dialogs), not to Raylib's quit shortcut.
        Rl.SetExitKey(KeyboardKey.Null);
        // The host paces its frames itself (FramePacer): it must wait for frames it does not draw too.
        Rl.SetTargetFPS(0);
        PlaceWindow();
        Rl.ClearWindowState(ConfigFlags.HiddenWindow);
        if (_applied.FullScreen) SetFullScreen(true);

        try
        {
            Fonts = FontSet.Load(world.Log);
            Renderer = new RaylibRenderer(Fonts);
        }
        catch
        {
            Rl.CloseWindow();
            throw;
        }
        world.TextMeasurer = Fonts;
        world.Screen.Resize(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        if (Settings.Audio) world.Audio = RaylibAudioOutput.Open(world.Log);
        ApplyVolume();
        Clipboard = new RaylibClipboard();
    }

    public World World { get; }
    public WindowSettings Settings { get; }
    public FontSet Fonts { get; }
    public RaylibRenderer Renderer { get; }
    public RaylibClipboard Clipboard { get; }

    /// <summary>Frames run so far (drawn or not).</summary>
    public long FrameCount { get; private set; }

    /// <summary>Frames drawn so far; the others showed nothing new and were left out.</summary>
    public long DrawnFrames { get; private set; }

    /// <summary>
    /// Time of the last frame's own work: reading input, stepping the world, building the draw list and,
    /// when drawn, submitting it (without waiting for the frame's slot or the buffer swap).
    /// </summary>
    public TimeSpan LastFrameWork { get; private set; }

    /// <summary>The player's settings the window runs with now.</summary>
    public PlayerSettings AppliedSettings => _applied;

    public bool IsFullScreen => Rl.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// When set, each frame takes its input from here instead of the devices (scripted play in the window).
    /// </summary>
    public Func<InputFrame>? InputSource { get; set; }

    /// <summary>When set, every frame advances the world by this many seconds instead of the real time.</summary>
    public double? FixedFrameSeconds { get; set; }

    /// <summary>The loop has ended: the window was closed or the world asked to quit.</summary>
    public bool IsClosed => _closed;

    /// <summary>Runs until the window is closed or the world quits.</summary>
    public void Run()
    {
        while (Frame()) { }
    }

    /// <summary>Runs at most <paramref name="count"/> frames; returns how many ran.</summary>
    public int RunFrames(int count)
    {
        var ran = 0;
        while (ran < count && Frame()) ran++;
        return ran;
    }

    /// <summary>Runs one frame; returns false once the loop is over.</summary>
    public bool Frame()
    {
        if (_closed) return false;
        if (_closeAsked)
        {
            // The player closed the window; the game may ask first (a match under way), and quits itself then.
            _closeAsked = false;
            if (World.RequestClose())
            {
                Close();
                return false;
            }
        }
        _workTimer.Restart();
        ApplySettingsWhenChanged();
        World.Screen.Resize(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        var minimised = Rl.IsWindowMinimized();
        var focused = Rl.IsWindowFocused();
        if (focused && !_wasFocused) _redraw.Invalidate();
        _wasFocused = focused;
        World.SetPaused(minimised);
        var input = ReadInput();
        if (TogglesFullScreen(input)) ToggleFullScreen();
        var delta = FrameDelta();
        if (!minimised) World.Step(FixedFrameSeconds ?? delta, input);
        if (World.QuitRequested)
        {
            Close();
            return false;
        }
        if (minimised)
        {
            _redraw.Invalidate();
            LastFrameWork = _workTimer.Elapsed;
            PollEvents();
            FrameCount++;
            _pacer.Wait(MinimisedFramesPerSecond);
            return true;
        }

        World.BuildDrawList(_drawList);
        var fingerprint = DrawListFingerprint.Of(_drawList, World.Screen.Width, World.Screen.Height);
        var now = Rl.GetTime();
        if (_redraw.ShouldDraw(fingerprint, now, focused))
        {
            DrawShown();
            LastFrameWork = _workTimer.Elapsed;
            // Swaps the buffers and reads the devices' events.
            Rl.EndDrawing();
            Collect();
            _redraw.Drawn(fingerprint, now);
            DrawnFrames++;
        }
        else
        {
            LastFrameWork = _workTimer.Elapsed;
            // The picture on screen stays; the devices' events are read as a drawn frame would.
            PollEvents();
        }
        FrameCount++;
        RememberWindowed();
        _pacer.Wait(FramesPerSecond, Rl.GetTime() - _lastInputAt < AttentiveSeconds ? PollEvents : null);
        return true;
    }

    /// <summary>The devices' frame, or the script's when it drives the window (the devices' events are dropped then).</summary>
    private InputFrame ReadInput()
    {
        if (InputSource is null) return _input.Read();
        _input.Clear();
        return InputSource();
    }

    /// <summary>Reads the window's events and gathers their key presses, typing and button edges for the next frame.</summary>
    private void PollEvents()
    {
        Rl.PollInputEvents();
        Collect();
    }

    private void Collect()
    {
        if (_input.Collect()) _lastInputAt = Rl.GetTime();
        // Raylib tells of the window's close button only until its next poll.
        if (Rl.WindowShouldClose()) _closeAsked = true;
    }

    /// <summary>
    /// Seconds since the previous frame began. The first frame has none, so time spent building the scene
    /// before the loop does not arrive as one long frame.
    /// </summary>
    private double FrameDelta()
    {
        var now = Rl.GetTime();
        var delta = _lastFrameStart is { } last ? now - last : 0;
        _lastFrameStart = now;
        return delta;
    }

    /// <summary>Draws the list just built, which becomes the one shown; the buffers are swapped by the caller.</summary>
    private void DrawShown()
    {
        (_drawList, _shownList) = (_shownList, _drawList);
        Rl.BeginDrawing();
        Renderer.Draw(_shownList, World.Screen);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The player's cap, unless the window runs <see cref="WindowSettings.Unpaced"/> (0: no wait).</summary>
    private double FramesPerSecond => Settings.Unpaced ? 0 : _applied.FrameRateCap;

    /// <summary>Draws the world as it is now and writes the whole window to a PNG file.</summary>
    public void TakeScreenshot(string path)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        World.Screen.Resize(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        World.BuildDrawList(_drawList);
        DrawShown();
        var image = Renderer.ReadPicture();
        Rl.EndDrawing();
        Collect();
        _redraw.Invalidate();
        try
        {
            if (!WriteImage(image, full)) throw new IOException($"Could not write the screenshot '{full}'.");
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    /// <summary>What the window shows now, as RGBA pixels with row 0 at the top.</summary>
    public Rendering.Texture CapturePicture() => ToTexture(Renderer.ReadPicture(), "picture");

    /// <summary>
    /// The frame the window shows drawn again whole from nothing, apart from the retained picture: what
    /// <see cref="CapturePicture"/> must equal.
    /// </summary>
    public Rendering.Texture CaptureWholeRedraw() => ToTexture(Renderer.ReadWholeRedraw(_shownList, World.Screen), "whole redraw");

    private static unsafe bool WriteImage(Image image, string path) => image.Data != null && Rl.ExportImage(image, path);

    private static unsafe Rendering.Texture ToTexture(Image image, string name)
    {
        try
        {
            if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8)
                throw new InvalidOperationException("The window's picture could not be read.");
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            return new Rendering.Texture(image.Width, image.Height, pixels, name);
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    private static bool TogglesFullScreen(InputFrame input) =>
        input.KeysPressed.Contains(Key.F11)
        || (input.KeysPressed.Contains(Key.Enter) && (input.KeysHeld.Contains(Key.LeftAlt) || input.KeysHeld.Contains(Key.RightAlt)));

    /// <summary>Full screen on or off, kept in the player's settings (so the settings panel shows it too).</summary>
    private void ToggleFullScreen()
    {
        var next = _applied with { FullScreen = !IsFullScreen };
        if (_settingsStore is null)
        {
            _applied = next;
            SetFullScreen(next.FullScreen);
        }
        else _settingsStore.Update(next);
    }

    private void ApplySettingsWhenChanged()
    {
        if (_settingsStore is null || _settingsStore.Version == _appliedVersion) return;
        _appliedVersion = _settingsStore.Version;
        var next = _settingsStore.Current;
        var previous = _applied;
        _applied = next;
        if (next.FullScreen != IsFullScreen) SetFullScreen(next.FullScreen);
        if (next.VSync != previous.VSync && !Settings.VSync)
        {
            if (next.VSync) Rl.SetWindowState(ConfigFlags.VSyncHint);
            else Rl.ClearWindowState(ConfigFlags.VSyncHint);
        }
        ApplyVolume();
        _redraw.Invalidate();
    }

    private void ApplyVolume()
    {
        if (World.Audio is RaylibAudioOutput) Rl.SetMasterVolume(_applied.EffectiveVolume);
    }

    private void SetFullScreen(bool on)
    {
        if (on == IsFullScreen) return;
        if (on) RememberWindowed();
        Rl.ToggleBorderlessWindowed();
        if (!on && Settings.RememberPlacement) MoveWindow(_windowed);
        _redraw.Invalidate();
    }

    private void PlaceWindow()
    {
        if (Settings.Width is not null && Settings.Height is not null)
        {
            _windowed = CurrentWindow();
            return;
        }
        var monitors = Enumerable.Range(0, Rl.GetMonitorCount()).Select(MonitorArea).ToList();
        if (monitors.Count == 0)
        {
            _windowed = CurrentWindow();
            return;
        }
        var current = monitors[Math.Clamp(Rl.GetCurrentMonitor(), 0, monitors.Count - 1)];
        MoveWindow(Settings.RememberPlacement
            ? WindowPlacement.Choose(_preferences is null ? null : WindowPlacement.Load(_preferences), monitors, current)
            : WindowPlacement.ForRepeatableRun(current));
        _windowed = CurrentWindow();
    }

    private static void MoveWindow(PixelRect window)
    {
        Rl.SetWindowSize(window.Width, window.Height);
        Rl.SetWindowPosition(window.X, window.Y);
    }

    private static PixelRect MonitorArea(int monitor)
    {
        var position = Rl.GetMonitorPosition(monitor);
        return new PixelRect((int)position.X, (int)position.Y, Rl.GetMonitorWidth(monitor), Rl.GetMonitorHeight(monitor));
    }

    private static PixelRect CurrentWindow()
    {
        var position = Rl.GetWindowPosition();
        return new PixelRect((int)position.X, (int)position.Y, Rl.GetScreenWidth(), Rl.GetScreenHeight());
    }

    /// <summary>The windowed rectangle to return to after full screen and to keep for the next start.</summary>
    private void RememberWindowed()
    {
        if (IsFullScreen || Rl.IsWindowMinimized()) return;
        _windowed = CurrentWindow();
    }

    private void Close()
    {
        if (_closed) return;
        _closed = true;
        World.Quit();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (Settings.RememberPlacement && _preferences is not null) WindowPlacement.Save(_preferences, _windowed);
        Renderer.Dispose();
        Fonts.Dispose();
        if (World.Audio is RaylibAudioOutput audio)
        {
            audio.Dispose();
            World.Audio = new SilentAudioOutput();
        }
        World.TextMeasurer = new ApproximateTextMeasurer();
        Rl.CloseWindow();
    }
}
