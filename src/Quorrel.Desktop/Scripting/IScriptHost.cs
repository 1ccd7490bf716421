using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Desktop.Scripting;

/// <summary>What a play script drives: the world, frames on its clock, the pointer and, in a window, screenshots.</summary>
public interface IScriptHost
{
    World World { get; }

    /// <summary>Seconds of one frame.</summary>
    double FrameSeconds { get; }

    void Frame();
    void PointerMoveWorld(Vector3 world);
    void PointerMoveCanvas(Vector2 canvas);
    void PointerDown();
    void PointerUp();

    /// <summary>Whether <see cref="Screenshot"/> can write a picture (a window exists).</summary>
    bool CanScreenshot { get; }

    void Screenshot(string path);
}
