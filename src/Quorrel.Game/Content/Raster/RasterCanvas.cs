using System.Runtime.CompilerServices;
using Quorrel.Engine;
using Quorrel.Engine.Rendering;

namespace Quorrel.Game.Content;

/// <summary>
/// A painter over a float RGBA buffer (premultiplied alpha), row 0 at the top, pixel centres at +0.5.
/// Shapes are filled with anti-aliased edges from their signed distance; the result becomes a
/// <see cref="Texture"/> with dithering (no banding in soft gradients) and edge colours bled into the
/// transparent border (no dark fringes when the picture is scaled with smooth filtering).
/// The art is generated once at start-up, before the tiered JIT would optimise these loops, so the
/// per-pixel code asks for full optimisation at once.
/// </summary>
public sealed class RasterCanvas
{
    private const int ParallelArea = 8_000;

    public RasterCanvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A canvas needs a positive size.");
        Width = width;
        Height = height;
        Data = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Premultiplied RGBA, four floats per pixel.</summary>
    public float[] Data { get; }

    public Box Area => new(0, 0, Width, Height);

    /// <summary>A canvas holding a texture's pixels.</summary>
    public static RasterCanvas FromTexture(Texture t) => FromPixels(t.Width, t.Height, t.Pixels);

    /// <summary>A canvas holding RGBA8 pixels (straight alpha, row 0 at the top).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static RasterCanvas FromPixels(int width, int height, byte[] src)
    {
        var c = new RasterCanvas(width, height);
        Parallel.For(0, height, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
        {
            for (var p = y * width; p < (y + 1) * width; p++)
            {
                var a = src[p * 4 + 3] / 255f;
                c.Data[p * 4] = src[p * 4] / 255f * a;
                c.Data[p * 4 + 1] = src[p * 4 + 1] / 255f * a;
                c.Data[p * 4 + 2] = src[p * 4 + 2] / 255f * a;
                c.Data[p * 4 + 3] = a;
            }
        });
        return c;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Clear(Color c)
    {
        for (var i = 0; i < Data.Length; i += 4)
        {
            Data[i] = c.R * c.A; Data[i + 1] = c.G * c.A; Data[i + 2] = c.B * c.A; Data[i + 3] = c.A;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Color Get(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var i = (y * Width + x) * 4;
        var a = Data[i + 3];
        return a <= 0 ? Color.Clear : new Color(Data[i] / a, Data[i + 1] / a, Data[i + 2] / a, a);
    }

    /// <summary>A copy of this canvas.</summary>
    public RasterCanvas Copy()
    {
        var c = new RasterCanvas(Width, Height);
        Array.Copy(Data, c.Data, Data.Length);
        return c;
    }

    /// <summary>Blends a colour over one pixel with an extra coverage factor.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Blend(int x, int y, Color c, float coverage = 1f)
    {
        if ((uint)x >= Width || (uint)y >= Height) return;
        var a = c.A * coverage;
        if (a <= 0) return;
        var i = (y * Width + x) * 4;
        var k = 1 - a;
        Data[i] = c.R * a + Data[i] * k;
        Data[i + 1] = c.G * a + Data[i + 1] * k;
        Data[i + 2] = c.B * a + Data[i + 2] * k;
        Data[i + 3] = a + Data[i + 3] * k;
    }

    public void Fill(Shape shape, Color c) => Fill(shape, (_, _) => c);

    /// <summary>Fills the shape, taking each pixel's colour from the paint.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Shape shape, Func<float, float, Color> paint)
    {
        var (x0, y0, x1, y1) = PixelRange(shape.Bounds.Grow(1));
        Rows(y0, y1, (x1 - x0) * (y1 - y0), y =>
        {
            var py = y + 0.5f;
            for (var x = x0; x < x1; x++)
            {
                var px = x + 0.5f;
                var cov = shape.Coverage(px, py);
                if (cov > 0) Blend(x, y, paint(px, py), cov);
            }
        });
    }

    /// <summary>Runs a shader on every pixel of a region: it returns the colour to blend over the pixel.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Shade(Box region, Func<float, float, Color> shader)
    {
        var (x0, y0, x1, y1) = PixelRange(region);
        Rows(y0, y1, (x1 - x0) * (y1 - y0), y =>
        {
            for (var x = x0; x < x1; x++) Blend(x, y, shader(x + 0.5f, y + 0.5f));
        });
    }

    /// <summary>A soft shadow (or glow) of the shape: its coverage blurred by about <paramref name="blur"/> pixels.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Shadow(Shape shape, float dx, float dy, float blur, Color c)
    {
        var pad = (int)MathF.Ceiling(blur * 1.5f) + 2;
        var (x0, y0, x1, y1) = PixelRange(shape.Bounds.Translate(dx, dy).Grow(pad), clip: false);
        var w = x1 - x0;
        var h = y1 - y0;
        var mask = new float[w * h];
        Parallel.For(0, h, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (j) =>
        {
            for (var i = 0; i < w; i++) mask[j * w + i] = shape.Coverage(x0 + i + 0.5f - dx, y0 + j + 0.5f - dy);
        });
        var radius = Math.Max(1, (int)MathF.Round(blur / 1.7f));
        for (var pass = 0; pass < 3; pass++) BoxBlur(mask, w, h, radius);
        for (var j = 0; j < h; j++)
            for (var i = 0; i < w; i++)
            {
                var m = mask[j * w + i];
                if (m > 0.0005f) Blend(x0 + i, y0 + j, c, m);
            }
    }

    /// <summary>Draws another canvas over this one with its top-left at (x, y).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Draw(RasterCanvas source, int x, int y, float opacity = 1f)
    {
        for (var j = 0; j < source.Height; j++)
        {
            var ty = y + j;
            if ((uint)ty >= Height) continue;
            for (var i = 0; i < source.Width; i++)
            {
                var tx = x + i;
                if ((uint)tx >= Width) continue;
                var s = (j * source.Width + i) * 4;
                var d = (ty * Width + tx) * 4;
                var a = source.Data[s + 3] * opacity;
                var k = 1 - a;
                Data[d] = source.Data[s] * opacity + Data[d] * k;
                Data[d + 1] = source.Data[s + 1] * opacity + Data[d + 1] * k;
                Data[d + 2] = source.Data[s + 2] * opacity + Data[d + 2] * k;
                Data[d + 3] = a + Data[d + 3] * k;
            }
        }
    }

    /// <summary>A smaller copy averaged over whole source pixels per target pixel (area filter).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public RasterCanvas Downsample(int width, int height)
    {
        var result = new RasterCanvas(width, height);
        var sx = (float)Width / width;
        var sy = (float)Height / height;
        Parallel.For(0, height, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
        {
            var ya = (int)(y * sy);
            var yb = Math.Max(ya + 1, (int)((y + 1) * sy));
            for (var x = 0; x < width; x++)
            {
                var xa = (int)(x * sx);
                var xb = Math.Max(xa + 1, (int)((x + 1) * sx));
                float r = 0, g = 0, b = 0, a = 0;
                for (var j = ya; j < yb; j++)
                    for (var i = xa; i < xb; i++)
                    {
                        var s = (j * Width + i) * 4;
                        r += Data[s]; g += Data[s + 1]; b += Data[s + 2]; a += Data[s + 3];
                    }
                var n = (xb - xa) * (yb - ya);
                var d = (y * width + x) * 4;
                result.Data[d] = r / n; result.Data[d + 1] = g / n; result.Data[d + 2] = b / n; result.Data[d + 3] = a / n;
            }
        });
        return result;
    }

    /// <summary>The pixels as a texture: straight alpha, dithered to bytes, transparent pixels coloured like their edge.</summary>
    public Texture ToTexture(string name) => new(Width, Height, ToPixels(), name);

    /// <summary>The pixels <see cref="ToTexture"/> would hold: RGBA8, row 0 at the top.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public byte[] ToPixels()
    {
        var bytes = new byte[Width * Height * 4];
        var straight = new float[Width * Height * 3];
        var painted = new bool[Width * Height];
        Parallel.For(0, Height, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
        {
            for (var p = y * Width; p < (y + 1) * Width; p++)
            {
                var a = Data[p * 4 + 3];
                if (a <= 1e-5f) continue;
                painted[p] = true;
                straight[p * 3] = Data[p * 4] / a;
                straight[p * 3 + 1] = Data[p * 4 + 1] / a;
                straight[p * 3 + 2] = Data[p * 4 + 2] / a;
            }
        });
        var wasPainted = (bool[])painted.Clone();
        BleedEdges(straight, painted);
        Parallel.For(0, Height, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
        {
            for (var x = 0; x < Width; x++)
            {
                var p = y * Width + x;
                var dither = Noise.Hash(x, y, 7) - 0.5f;
                for (var c = 0; c < 3; c++) bytes[p * 4 + c] = ToByte(straight[p * 3 + c], dither);
                bytes[p * 4 + 3] = wasPainted[p] ? ToByte(Data[p * 4 + 3], dither) : (byte)0;
            }
        });
        return bytes;
    }

    /// <summary>Gives transparent pixels next to painted ones the average colour of those neighbours (two rings).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BleedEdges(float[] rgb, bool[] painted)
    {
        for (var pass = 0; pass < 2; pass++)
        {
            var next = (bool[])painted.Clone();
            // A pass reads only painted pixels and writes only unpainted ones, so rows may run in parallel.
            Parallel.For(0, Height, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
            {
                for (var x = 0; x < Width; x++)
                {
                    var p = y * Width + x;
                    if (painted[p]) continue;
                    float r = 0, g = 0, b = 0;
                    var n = 0;
                    for (var j = Math.Max(0, y - 1); j <= Math.Min(Height - 1, y + 1); j++)
                        for (var i = Math.Max(0, x - 1); i <= Math.Min(Width - 1, x + 1); i++)
                        {
                            var q = j * Width + i;
                            if (!painted[q]) continue;
                            r += rgb[q * 3]; g += rgb[q * 3 + 1]; b += rgb[q * 3 + 2];
                            n++;
                        }
                    if (n == 0) continue;
                    rgb[p * 3] = r / n; rgb[p * 3 + 1] = g / n; rgb[p * 3 + 2] = b / n;
                    next[p] = true;
                }
            });
            Array.Copy(next, painted, painted.Length);
        }
    }

    private static byte ToByte(float v, float dither) =>
        (byte)Math.Clamp((int)MathF.Floor(v * 255f + 0.5f + dither), 0, 255);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private (int X0, int Y0, int X1, int Y1) PixelRange(Box b, bool clip = true)
    {
        var x0 = (int)MathF.Floor(b.MinX);
        var y0 = (int)MathF.Floor(b.MinY);
        var x1 = (int)MathF.Ceiling(b.MaxX);
        var y1 = (int)MathF.Ceiling(b.MaxY);
        if (!clip) return (x0, y0, Math.Max(x0 + 1, x1), Math.Max(y0 + 1, y1));
        x0 = Math.Clamp(x0, 0, Width); x1 = Math.Clamp(x1, x0, Width);
        y0 = Math.Clamp(y0, 0, Height); y1 = Math.Clamp(y1, y0, Height);
        return (x0, y0, x1, y1);
    }

    /// <summary>Runs a row job over rows, in parallel for large areas (rows never share pixels, so the result is the same).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Rows(int y0, int y1, int area, Action<int> row)
    {
        if (area >= ParallelArea) Parallel.For(y0, y1, row);
        else for (var y = y0; y < y1; y++) row(y);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BoxBlur(float[] m, int w, int h, int r)
    {
        var tmp = new float[m.Length];
        Parallel.For(0, h, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
        {
            float sum = 0;
            var row = y * w;
            for (var x = -r; x <= r; x++) sum += m[row + Math.Clamp(x, 0, w - 1)];
            for (var x = 0; x < w; x++)
            {
                tmp[row + x] = sum / (2 * r + 1);
                sum += m[row + Math.Min(x + r + 1, w - 1)] - m[row + Math.Max(x - r, 0)];
            }
        });
        Parallel.For(0, w, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x) =>
        {
            float sum = 0;
            for (var y = -r; y <= r; y++) sum += tmp[Math.Clamp(y, 0, h - 1) * w + x];
            for (var y = 0; y < h; y++)
            {
                m[y * w + x] = sum / (2 * r + 1);
                sum += tmp[Math.Min(y + r + 1, h - 1) * w + x] - tmp[Math.Max(y - r, 0) * w + x];
            }
        });
    }
}
