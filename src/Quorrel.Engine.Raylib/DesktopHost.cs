using System.Diagnostics;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quorrel.Engine.Raylib;

/// <summary>
/// Runs a <see cref="World"/> in a desktop window: opens the window, the fonts (which become the world's
/// text measurer) and the sound device (which becomes the world's audio), then each frame reads the
/// devices, steps the world, builds its draw list and draws it. Minimising the window pauses the world
/// (it is not stepped until restored); closing the window quits it. One host per process at a time.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly DrawList _drawList = new();
    private readonly Stopwatch _workTimer = new();
    private int _appliedFrameRate;
    private double? _lastFrameStart;
    private bool _closed;
    private bool _disposed;

    public DesktopHost(World world, WindowSettings? settings = null)
    {
        World = world;
        Settings = settings ?? new WindowSettings();
        RaylibTraceLog.Install(world.Log, Settings.VerboseLog);

        var flags = ConfigFlags.ResizableWindow;
        if (Settings.Multisampling) flags |= ConfigFlags.Msaa4xHint;
        if (Settings.VSync) flags |= ConfigFlags.VSyncHint;
        Rl.SetConfigFlags(flags);
        Rl.InitWindow(Settings.Width, Settings.Height, Settings.Title);
        if (!Rl.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (is there a display?).");
        Rl.SetWindowMinSize(320, 180);
        // Escape belongs to the game (closing dialogs), not to Raylib's quit shortcut.
        Rl.SetExitKey(KeyboardKey.Null);
        ApplyFrameRate(Settings.TargetFrameRate);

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
        world.Screen.TargetFrameRate = Settings.TargetFrameRate;
        if (Settings.Audio) world.Audio = RaylibAudioOutput.Open(world.Log);
        Clipboard = new RaylibClipboard();
    }

    public World World { get; }
    public WindowSettings Settings { get; }
    public FontSet Fonts { get; }
    public RaylibRenderer Renderer { get; }
    public RaylibClipboard Clipboard { get; }

    /// <summary>Frames drawn so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>
    /// Time of the last frame's own work: reading input, stepping the world, building and submitting the
    /// draw list (without waiting for the frame-rate cap or the buffer swap).
    /// </summary>
    public TimeSpan LastFrameWork { get; private set; }

    /// <summary>
    /// When set, each frame takes its input from here instead of the devices (scripted play in the window).
    /// </summary>
    public Func<Input.InputFrame>? InputSource { get; set; }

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
        if (Rl.WindowShouldClose())
        {
            Close();
            return false;
        }
        _workTimer.Restart();
        World.Screen.Resize(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        ApplyFrameRate(World.Screen.TargetFrameRate);
        var minimised = Rl.IsWindowMinimized();
        World.SetPaused(minimised);
        var input = InputSource?.Invoke() ?? RaylibInput.Read();
        var delta = FrameDelta();
        if (!minimised) World.Step(FixedFrameSeconds ?? delta, input);
        if (World.QuitRequested)
        {
            Close();
            return false;
        }
        World.BuildDrawList(_drawList);
        Rl.BeginDrawing();
        Renderer.Draw(_drawList, World.Screen);
        Rlgl.DrawRenderBatchActive();
        LastFrameWork = _workTimer.Elapsed;
        Rl.EndDrawing();
        FrameCount++;
        return true;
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

    /// <summary>Draws the world as it is now and writes the whole window to a PNG file.</summary>
    public unsafe void TakeScreenshot(string path)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        World.Screen.Resize(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        World.BuildDrawList(_drawList);
        Rl.BeginDrawing();
        Renderer.Draw(_drawList, World.Screen);
        Rlgl.DrawRenderBatchActive();
        // Read before the swap: afterwards the back buffer's content is undefined.
        var image = Rl.LoadImageFromScreen();
        Rl.EndDrawing();
        try
        {
            if (image.Data == null || !Rl.ExportImage(image, full))
                throw new IOException($"Could not write the screenshot '{full}'.");
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    private void ApplyFrameRate(int fps)
    {
        if (fps == _appliedFrameRate) return;
        _appliedFrameRate = fps;
        Rl.SetTargetFPS(Math.Max(0, fps));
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
