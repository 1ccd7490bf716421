namespace Quorrel.Engine.Rendering;

/// <summary>
/// A picture held as RGBA8 pixels, row 0 at the top. Code draws into <see cref="Pixels"/> and calls
/// <see cref="Apply"/>; the window backend uploads a texture again whenever its version changes. A painted
/// texture (made with a painter) paints its pixels when they are first read, and may let go of them once
/// the window holds its own copy (<see cref="DropPixels"/>): they are painted again if read again.
/// </summary>
public sealed class Texture
{
    private static long _lastId;

    private readonly Func<byte[]>? _paint;
    private readonly Lock _painting = new();
    private byte[]? _pixels;

    public Texture(int width, int height, string name = "")
    {
        Id = Interlocked.Increment(ref _lastId);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Name = name;
        _pixels = new byte[width * height * 4];
    }

    public Texture(int width, int height, byte[] rgba, string name = "") : this(width, height, name)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
        Buffer.BlockCopy(rgba, 0, _pixels!, 0, rgba.Length);
    }

    /// <summary>
    /// A picture of a known size whose pixels <paramref name="paint"/> makes (RGBA8, row 0 at the top, the
    /// same every time) when they are first read; <paramref name="painted"/> gives them at once when they
    /// were just made anyway.
    /// </summary>
    public Texture(int width, int height, Func<byte[]> paint, string name = "", byte[]? painted = null)
    {
        Id = Interlocked.Increment(ref _lastId);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Name = name;
        _paint = paint;
        if (painted is not null) _pixels = Checked(painted);
    }

    /// <summary>Unique in the process: tells textures apart where their identity matters (the draw list's fingerprint).</summary>
    public long Id { get; }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixels, painted first if this is a painted texture that has none at the moment.</summary>
    public byte[] Pixels
    {
        get
        {
            if (_pixels is { } pixels) return pixels;
            lock (_painting) return _pixels ??= Checked(_paint!());
        }
    }

    /// <summary>Whether the pixels are in memory now (a painted texture may not have them yet, or any more).</summary>
    public bool HasPixels => _pixels is not null;

    /// <summary>Whether <see cref="DropPixels"/> may let go of the pixels: a painted texture nobody drew into.</summary>
    public bool CanDropPixels => _paint is not null && Version == 0;

    /// <summary>Smooth filtering when scaled (true) or nearest pixel (false).</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Repeats when sampled outside 0..1 (used for the ball's wrapped surface).</summary>
    public bool Repeat { get; set; }

    public int Version { get; private set; }

    /// <summary>Marks the pixels as changed so the backend uploads them again.</summary>
    public void Apply() => Version++;

    /// <summary>
    /// Lets go of the pixels when they can be painted again (<see cref="CanDropPixels"/>): the window calls it
    /// once it has its own copy. Pixels that code drew into stay.
    /// </summary>
    public void DropPixels()
    {
        if (!CanDropPixels) return;
        lock (_painting) _pixels = null;
    }

    private byte[] Checked(byte[] rgba) =>
        rgba.Length == Width * Height * 4 ? rgba : throw new InvalidOperationException($"The painter of '{Name}' made pixels of another size.");

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= Width || (uint)y >= Height) return;
        var i = (y * Width + x) * 4;
        var (r, g, b, a) = c.ToBytes();
        var pixels = Pixels;
        pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var i = (y * Width + x) * 4;
        var pixels = Pixels;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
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
        var pixels = Pixels;
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a;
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
