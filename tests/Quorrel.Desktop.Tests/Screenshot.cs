/*
 * Decodes a PNG into a flat array of RGB bytes and answers questions about its colours. Region
 * reads through At, while Share, Count and DistinctColours run over the whole image through
 * Pixels.
 */
using StbImageSharp;

namespace Quorrel.Desktop.Tests;

/// <summary>A decoded PNG with the colour questions the window tests ask.</summary>
internal sealed class Screenshot
{
    private readonly ImageResult _image;

    private Screenshot(ImageResult image) => _image = image;

    /// <summary>
    /// Forcing three components drops any alpha channel, and the index arithmetic in At and Pixels
    /// relies on exactly three bytes per pixel.
    /// </summary>
    public static Screenshot Load(string path) => new(ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue));

    public int Width => _image.Width;
    public int Height => _image.Height;

    public (int R, int G, int B) At(int x, int y)
    {
        // Rows are stored one after another: in a 1280-pixel-wide image, x 2 and y 1 give (1280 +
        // 2) * 3 = 3846.
        var i = (y * _image.Width + x) * 3;
        return (_image.Data[i], _image.Data[i + 1], _image.Data[i + 2]);
    }

    public IEnumerable<(int R, int G, int B)> Pixels()
    {
        for (var i = 0; i < _image.Data.Length; i += 3) yield return (_image.Data[i], _image.Data[i + 1], _image.Data[i + 2]);
    }

    /// <summary>The pixels of a rectangle (top-left origin), row by row.</summary>
    public List<(int R, int G, int B)> Region(int x, int y, int width, int height)
    {
        var pixels = new List<(int R, int G, int B)>(width * height);
        // The right and bottom edges are clipped to the image, so the list can be shorter than
        // width * height.
        for (var row = y; row < Math.Min(Height, y + height); row++)
            for (var column = x; column < Math.Min(Width, x + width); column++)
                pixels.Add(At(column, row));
        return pixels;
    }

    public double Share(Func<(int R, int G, int B), bool> test) => Pixels().Count(test) / (double)(Width * Height);

    public int Count(Func<(int R, int G, int B), bool> test) => Pixels().Count(test);

    public int DistinctColours() => Pixels().Select(p => (p.R << 16) | (p.G << 8) | p.B).Distinct().Count();
}
