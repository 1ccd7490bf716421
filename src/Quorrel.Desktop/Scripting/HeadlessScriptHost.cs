/*
 * Passes a script's pointer, key and text input on to the headless host, adding only a quit check
 * before each frame and modifier handling around key taps.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Headless;

namespace Quorrel.Desktop.Scripting;

/// <summary>Runs a script without a window, on the headless host's virtual clock.</summary>
public sealed class HeadlessScriptHost(HeadlessHost host) : IScriptHost
{
    public World World => host.World;
    public double FrameSeconds => host.FrameSeconds;
    public void Frame()
    {
        // Checked before advancing, so a quit raised in one frame stops the next; ScriptRunner.Run
        // catches this and ends the script without an error.
        if (host.World.QuitRequested) throw new GameClosedException();
        host.Frames();
    }

    public void PointerMoveWorld(Vector3 world) => host.PointerMoveWorld(world);
    public void PointerMoveCanvas(Vector2 canvas) => host.PointerMoveCanvas(canvas);
    public void PointerDown() => host.PointerDown();
    public void PointerUp() => host.PointerUp();
    public void Key(Quorrel.Engine.Input.Key key, bool shift, bool ctrl)
    {
        // Modifiers go down before the tap and up after it, so the key arrives while they are
        // held.
        if (shift) host.KeyDown(Quorrel.Engine.Input.Key.LeftShift);
        if (ctrl) host.KeyDown(Quorrel.Engine.Input.Key.LeftControl);
        host.Tap(key);
        host.KeyUp(Quorrel.Engine.Input.Key.LeftShift);
        host.KeyUp(Quorrel.Engine.Input.Key.LeftControl);
    }

    public void Type(string text) => host.Type(text);
    /// <summary>
    /// False makes ScriptRunner skip screenshot steps with a diagnostic line instead of reaching
    /// the throw below.
    /// </summary>
    public bool CanScreenshot => false;
    public void Screenshot(string path) => throw new InvalidOperationException("There is no window to take a screenshot of.");
}
