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

    /// <summary>Taps a key for one frame, with Shift and Ctrl held when asked.</summary>
    void Key(Quorrel.Engine.Input.Key key, bool shift, bool ctrl);

    /// <summary>Types text for one frame.</summary>
    void Type(string text);

    /// <summary>Whether <see cref="Screenshot"/> can write a picture (a window exists).</summary>
    bool CanScreenshot { get; }

    void Screenshot(string path);
}
