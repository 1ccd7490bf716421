using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Headless;

namespace Quorrel.Desktop.Scripting;

/// <summary>Runs a script without a window, on the headless host's virtual clock.</summary>
public sealed class HeadlessScriptHost(HeadlessHost host) : IScriptHost
{
    public World World => host.World;
    public double FrameSeconds => host.FrameSeconds;
    public void Frame() => host.Frames();
    public void PointerMoveWorld(Vector3 world) => host.PointerMoveWorld(world);
    public void PointerMoveCanvas(Vector2 canvas) => host.PointerMoveCanvas(canvas);
    public void PointerDown() => host.PointerDown();
    public void PointerUp() => host.PointerUp();
    public bool CanScreenshot => false;
    public void Screenshot(string path) => throw new InvalidOperationException("There is no window to take a screenshot of.");
}
