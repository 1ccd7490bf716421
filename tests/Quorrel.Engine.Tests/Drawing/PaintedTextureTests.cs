/*
 * Checks when a Texture built with a painter callback runs it, and when its pixels may be dropped.
 * Counting calls shows painting on first read and again after a drop, while pixels changed by
 * SetPixel survive DropPixels.
 */
using Quorrel.Engine.Rendering;

namespace Quorrel.Engine.Tests.Drawing;

/// <summary>Painted textures make their pixels when read, and only they let go of them.</summary>
public sealed class PaintedTextureTests
{
    [Fact]
    public void A_painted_texture_paints_when_first_read_lets_go_and_paints_the_same_again()
    {
        var paints = 0;
        byte[] Paint()
        {
            paints++;
            // Width 2, height 3 and 4 bytes per pixel make 24 bytes.
            return Enumerable.Range(0, 2 * 3 * 4).Select(i => (byte)(i * 7)).ToArray();
        }
        var texture = new Texture(2, 3, Paint, "painted");

        Assert.False(texture.HasPixels);
        Assert.Equal(0, paints);
        var first = texture.Pixels.ToArray();
        Assert.Equal(1, paints);
        Assert.True(texture.CanDropPixels);

        texture.DropPixels();
        Assert.False(texture.HasPixels);
        Assert.Equal(first, texture.Pixels);
        Assert.Equal(2, paints);
        // Repainting the same content doesn't raise the version.
        Assert.Equal(0, texture.Version);
    }

    [Fact]
    public void Pixels_that_code_drew_into_are_kept_and_a_painter_of_the_wrong_size_is_refused()
    {
        var plain = new Texture(2, 2);
        plain.SetPixel(1, 1, Color.White);
        plain.DropPixels();
        Assert.True(plain.HasPixels);
        Assert.Equal(Color.White, plain.GetPixel(1, 1));

        var drawnInto = new Texture(2, 2, () => new byte[16]);
        drawnInto.SetPixel(0, 0, Color.White);
        drawnInto.Apply();
        drawnInto.DropPixels();
        Assert.Equal(Color.White, drawnInto.GetPixel(0, 0));

        // A 2 by 2 texture needs 16 bytes; the constructor accepts this painter, and reading
        // Pixels throws.
        var wrong = new Texture(2, 2, () => new byte[12], "wrong");
        Assert.Contains("'wrong'", Assert.Throws<InvalidOperationException>(() => wrong.Pixels).Message);
    }
}
