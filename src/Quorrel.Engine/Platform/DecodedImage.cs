namespace Quorrel.Engine.Platform;

/// <summary>A decoded picture: <see cref="Width"/> × <see cref="Height"/> pixels, 4 bytes each (RGBA8), rows top to bottom.</summary>
public sealed class DecodedImage
{
    public DecodedImage(int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != (long)width * height * 4)
            throw new ArgumentException("The pixel buffer does not match the size.", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }
}
