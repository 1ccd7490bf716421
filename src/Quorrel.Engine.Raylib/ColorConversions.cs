using RlColor = Raylib_cs.Color;

namespace Quorrel.Engine.Raylib;

internal static class ColorConversions
{
    public static RlColor ToRaylib(this Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    /// <summary>The colour as the four floats a shader uniform takes.</summary>
    public static System.Numerics.Vector4 ToVector4(this Color c) =>
        new(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), Math.Clamp(c.A, 0f, 1f));
}
