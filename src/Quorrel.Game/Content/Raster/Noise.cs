/*
 * Builds a shuffled table and 256 unit gradients from a seed, then blends the gradients at the
 * four corners of a lattice cell into a smooth value. Fractal sums At over several scales. Both
 * only read the tables filled by the constructor, while Hash is static and needs none of them.
 */
using System.Runtime.CompilerServices;
namespace Quorrel.Game.Content;

/// <summary>
/// Deterministic seeded gradient noise (Perlin style) and its fractal sum. The same seed always gives the
/// same values, so generated pictures are identical from run to run.
/// </summary>
public sealed class Noise
{
    /// <summary>
    /// The 256 shuffled values are stored twice, so the largest index At forms, 255 + 255 + 1 =
    /// 511, needs no wrapping.
    /// </summary>
    private readonly int[] _perm = new int[512];
    private readonly float[] _gx = new float[256];
    private readonly float[] _gy = new float[256];

    public Noise(int seed)
    {
        // One generator feeds the shuffle first and the gradients second; changing the number or
        // order of draws changes the noise of every seed.
        var rng = new Random(seed);
        var p = Enumerable.Range(0, 256).ToArray();
        for (var i = 255; i > 0; i--)
        {
            var j = rng.Next(i + 1);
            (p[i], p[j]) = (p[j], p[i]);
        }
        for (var i = 0; i < 512; i++) _perm[i] = p[i & 255];
        for (var i = 0; i < 256; i++)
        {
            var a = rng.NextDouble() * Math.PI * 2;
            _gx[i] = (float)Math.Cos(a);
            _gy[i] = (float)Math.Sin(a);
        }
    }

    /// <summary>Gradient noise in about −1..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float At(float x, float y)
    {
        var fx = MathF.Floor(x);
        var fy = MathF.Floor(y);
        // The mask repeats the pattern every 256 units and handles negative cells too: -1 becomes
        // 255.
        var ix = (int)fx & 255;
        var iy = (int)fy & 255;
        var tx = x - fx;
        var ty = y - fy;
        var u = Fade(tx);
        var v = Fade(ty);
        var a = Dot(_perm[_perm[ix] + iy], tx, ty);
        var b = Dot(_perm[_perm[ix + 1] + iy], tx - 1, ty);
        var c = Dot(_perm[_perm[ix] + iy + 1], tx, ty - 1);
        var d = Dot(_perm[_perm[ix + 1] + iy + 1], tx - 1, ty - 1);
        // The blend of unit gradients peaks near 0.707, which 1.41 stretches to about 1. At
        // whole-number coordinates the result is 0.
        return 1.41f * Lerp(Lerp(a, b, u), Lerp(c, d, u), v);
    }

    /// <summary>Fractal sum of octaves, normalised to about −1..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Fractal(float x, float y, int octaves, float lacunarity = 2f, float gain = 0.5f)
    {
        // Needs at least one octave, since norm would otherwise be 0. Three octaves at gain 0.5
        // are divided by 1.75.
        float sum = 0, amp = 1, norm = 0;
        for (var i = 0; i < octaves; i++)
        {
            sum += amp * At(x, y);
            norm += amp;
            amp *= gain;
            // The offsets keep the lattice points of the octaves, where noise is 0, from all
            // meeting at the origin.
            x = x * lacunarity + 17.3f;
            y = y * lacunarity + 41.7f;
        }
        return sum / norm;
    }

    /// <summary>A repeatable pseudo-random value in 0..1 for an integer cell (fine grain, dithering).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Hash(int x, int y, int seed = 0)
    {
        // The products are meant to wrap around, even in a build that checks overflow.
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            // The low 24 bits fit a float exactly, and both 0 and 1 can occur.
            return (h & 0xFFFFFF) / 16777215f;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float Dot(int hash, float x, float y) => _gx[hash] * x + _gy[hash] * y;
    /// <summary>
    /// Slope and curvature are 0 at both ends, so neighbouring cells join without creases.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
