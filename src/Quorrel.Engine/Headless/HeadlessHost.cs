using System.Numerics;
using Quorrel.Engine.Input;
using Quorrel.Engine.Platform;

namespace Quorrel.Engine.Headless;

/// <summary>
/// Runs a world without a window on a virtual clock: tests step frames, script the pointer and keys in
/// window, canvas or world coordinates, and read every object and the captured log.
/// </summary>
public sealed class HeadlessHost
{
    private Vector2 _pointer;
    private bool _held;
    private bool _secondaryHeld;
    private readonly HashSet<Key> _keysHeld = new();
    private readonly HashSet<Key> _keysPressed = new();
    private string _typed = "";
    private float _scroll;

    public HeadlessHost(int width = 1280, int height = 720, double frameSeconds = 1.0 / 60.0)
    {
        World = new World();
        World.Screen.Resize(width, height);
        World.Log.AddSink(Log, evenWhenOff: true);
        FrameSeconds = frameSeconds;
    }

    public World World { get; }
    /// <summary>Every diagnostic line, captured even while the log switch is off.</summary>
    public MemoryLogSink Log { get; } = new();

    /// <summary>Length of one frame of the virtual clock.</summary>
    public double FrameSeconds { get; set; }

    /// <summary>Runs <paramref name="count"/> frames.</summary>
    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++) Frame(FrameSeconds);
    }

    /// <summary>Runs one frame of the given length.</summary>
    public void Frame(double seconds)
    {
        var input = new InputFrame
        {
            PointerPosition = _pointer,
            PrimaryHeld = _held,
            SecondaryHeld = _secondaryHeld,
            TypedText = _typed,
            Scroll = _scroll,
        };
        input.KeysHeld.UnionWith(_keysHeld);
        input.KeysPressed.UnionWith(_keysPressed);
        _keysPressed.Clear();
        _typed = "";
        _scroll = 0;
        World.Step(seconds, input);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed (the last frame is shortened to land exactly).</summary>
    public void Run(double seconds)
    {
        var remaining = seconds;
        while (remaining > 1e-12)
        {
            var dt = Math.Min(FrameSeconds, remaining);
            Frame(dt);
            remaining -= dt;
        }
    }

    /// <summary>Runs frames until the condition holds, at most <paramref name="maxSeconds"/>; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        var spent = 0.0;
        while (!condition())
        {
            if (spent >= maxSeconds) return false;
            Frame(FrameSeconds);
            spent += FrameSeconds;
        }
        return true;
    }

    // ---- pointer, in window pixels ----
    public void PointerMoveScreen(Vector2 screen) => _pointer = screen;

    public void PointerMoveCanvas(Vector2 canvas) => _pointer = World.Screen.CanvasToScreen(canvas);

    public void PointerMoveWorld(Vector3 world)
    {
        var camera = World.MainCamera ?? throw new InvalidOperationException("World coordinates need a camera.");
        _pointer = camera.WorldToScreenPoint(world, World.Screen);
    }

    public void PointerDown() => _held = true;
    public void PointerUp() => _held = false;
    public void SecondaryDown() => _secondaryHeld = true;
    public void SecondaryUp() => _secondaryHeld = false;

    /// <summary>Presses at a canvas point and runs a frame; then releases and runs another.</summary>
    public void ClickCanvas(Vector2 canvas)
    {
        PointerMoveCanvas(canvas);
        Frames();
        PointerDown();
        Frames();
        PointerUp();
        Frames();
    }

    public void ClickWorld(Vector3 world)
    {
        PointerMoveWorld(world);
        Frames();
        PointerDown();
        Frames();
        PointerUp();
        Frames();
    }

    // ---- keys and text ----
    public void KeyDown(Key key)
    {
        _keysHeld.Add(key);
        _keysPressed.Add(key);
    }

    public void KeyUp(Key key) => _keysHeld.Remove(key);

    /// <summary>Taps a key for one frame (pressed, then released before the next frame).</summary>
    public void Tap(Key key)
    {
        KeyDown(key);
        Frames();
        KeyUp(key);
    }

    public void Type(string text)
    {
        _typed += text;
        Frames();
    }

    public void ScrollBy(float amount) => _scroll += amount;

    public GameObject? Find(string name) => World.FindIncludingInactive(name);

    public GameObject Require(string name) => Find(name) ?? throw new InvalidOperationException($"No object named '{name}'.");
}
