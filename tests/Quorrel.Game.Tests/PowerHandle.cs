using System.Numerics;
using Quorrel.Engine.Headless;

namespace Quorrel.Game.Tests;

/// <summary>The table's power handle worked by the pointer, as a player drags it.</summary>
internal static class PowerHandle
{
    /// <summary>Presses on the power handle, pulls it down by <paramref name="worldDistance"/> in ten moves, leaves it held.</summary>
    public static void Pull(HeadlessHost host, float worldDistance)
    {
        var handle = host.Require("PowerCue").Transform.Position;
        host.PointerMoveWorld(handle + new Vector3(0, -0.1f, 0));
        host.Frames();
        host.PointerDown();
        host.Frames();
        for (var i = 1; i <= 10; i++)
        {
            host.PointerMoveWorld(handle + new Vector3(0, -0.1f - worldDistance * i / 10, 0));
            host.Frames();
        }
    }
}
