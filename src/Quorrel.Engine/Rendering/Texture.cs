namespace Quorrel.Engine.Rendering;

/// <summary>
/// A picture held as RGBA8 pixels, row 0 at the top. Code draws into <see cref="Pixels"/> and calls
/// <see cref="Apply"/>; the window backend uploads a texture again whenever its version changes.
/// </summary>
public sealed class Texture
{
    private static long _lastId;

    public Texture(int width, int height, string name = "")
    {
        Id = Interlocked.Increment(ref _lastId);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    public Texture(int width, int height, byte[] rgba, string name = "") : this(width, height, name)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
        Buffer.BlockCopy(rgba, 0, Pixels, 0, rgba.Length);
    }

    /// <summary>Unique in the process: tells textures apart where their identity matters (the draw list's fingerprint).</summary>
    public long Id { get; }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>Smooth filtering when scaled (true) or nearest pixel (false).</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Repeats when sampled outside 0..1 (used for the ball's wrapped surface).</summary>
    public bool Repeat { get; set; }

    public int Version { get; private set; }

    /// <summary>Marks the pixels as changed so the backend uploads them again.</summary>
    public void Apply() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= Width || (uint)y >= Height) return;
        var i = (y * Width + x) * 4;
        var (r, g, b, a) = c.ToBytes();
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Blends a colour over the pixel by its alpha.</summary>
    public void BlendPixel(int x, int y, Color c)
    {
        if ((uint)x >= Width || (uint)y >= Height || c.A <= 0) return;
        var under = GetPixel(x, y);
        var a = c.A + under.A * (1 - c.A);
        if (a <= 0) return;
        SetPixel(x, y, new Color(
            (c.R * c.A + under.R * under.A * (1 - c.A)) / a,
            (c.G * c.A + under.G * under.A * (1 - c.A)) / a,
            (c.B * c.A + under.B * under.A * (1 - c.A)) / a,
            a));
    }

    public void Fill(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        for (var i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
        }
    }
}

/// <summary>A texture shown in the world or the UI, with its size in world units when in the world.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, float pixelsPerUnit = 100f, float pivotX = 0.5f, float pivotY = 0.5f)
    {
        Texture = texture;
        PixelsPerUnit = pixelsPerUnit;
        PivotX = pivotX;
        PivotY = pivotY;
    }

    public Texture Texture { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Pivot as a fraction of the size, from the left and from the bottom.</summary>
    public float PivotX { get; }
    public float PivotY { get; }
    public string Name => Texture.Name;

    public float WorldWidth => Texture.Width / PixelsPerUnit;
    public float WorldHeight => Texture.Height / PixelsPerUnit;
}
