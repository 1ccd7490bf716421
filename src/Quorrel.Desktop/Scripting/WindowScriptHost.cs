/*
 * Feeds a script's pointer and keys to the window host, which takes them through the InputSource
 * callback set in the constructor. Pointer methods only change stored state, so a press and
 * release with no input read between them go unseen. Key and Type run a frame themselves.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Input;
using Quorrel.Engine.Raylib;

namespace Quorrel.Desktop.Scripting;

/// <summary>
/// Runs a script in the window: the script's pointer replaces the mouse and every frame advances the
/// clock by one 60th of a second, so a script plays the same in the window as headless.
/// </summary>
public sealed class WindowScriptHost : IScriptHost
{
    private readonly DesktopHost _host;
    private Vector2 _pointer;
    private bool _held;
    private string _typed = "";
    private readonly HashSet<Key> _heldKeys = new();
    private readonly HashSet<Key> _pressed = new();

    public WindowScriptHost(DesktopHost host)
    {
        _host = host;
        host.FixedFrameSeconds = FrameSeconds;
        host.InputSource = () =>
        {
            var frame = new InputFrame { PointerPosition = _pointer, PrimaryHeld = _held, PointerInside = true, TypedText = _typed };
            frame.KeysHeld.UnionWith(_heldKeys);
            frame.KeysPressed.UnionWith(_pressed);
            // UnionWith has copied the keys into the frame, so clearing here leaves it intact and
            // lets a press show in one read only.
            _pressed.Clear();
            _typed = "";
            return frame;
        };
    }

    public World World => _host.World;
    public double FrameSeconds => 1.0 / 60.0;

    public void Frame()
    {
        // A false result becomes an exception, which also unwinds out of Key and Type.
        if (!_host.Frame()) throw new GameClosedException();
    }

    public void PointerMoveWorld(Vector3 world)
    {
        var camera = World.MainCamera ?? throw new InvalidOperationException("world coordinates need a camera");
        // Projected once, at the call: if the camera moves later, the pointer stays at the old
        // screen point.
        _pointer = camera.WorldToScreenPoint(world, World.Screen);
    }

    public void PointerMoveCanvas(Vector2 canvas) => _pointer = World.Screen.CanvasToScreen(canvas);
    public void PointerDown() => _held = true;
    public void PointerUp() => _held = false;
    public void Key(Key key, bool shift, bool ctrl)
    {
        if (shift) _heldKeys.Add(Engine.Input.Key.LeftShift);
        if (ctrl) _heldKeys.Add(Engine.Input.Key.LeftControl);
        _heldKeys.Add(key);
        _pressed.Add(key);
        Frame();
        // Held keys, modifiers included, last for this one frame, making the call a tap.
        _heldKeys.Clear();
    }

    public void Type(string text)
    {
        _typed += text;
        Frame();
    }

    public bool CanScreenshot => true;
    public void Screenshot(string path) => _host.TakeScreenshot(path);
}
