using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quorrel.Engine.Raylib;

/// <summary>
/// The window's picture kept between frames: a render texture of the window's size that frames redraw in
/// parts and that is copied whole to the window's back buffer for each swap. A window's own back buffer
/// cannot be kept (after a swap its content is undefined), so this one is. Single-sampled: every drawer
/// smooths its own edges (line fringes, the shaders' soft rims, pictures' transparent borders).
/// </summary>
internal sealed partial class RetainedCanvas : IDisposable
{
    private const int ColorBufferBit = 0x00004000;
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;

    private RenderTexture2D _target;

    public int Width => _target.Texture.Width;
    public int Height => _target.Texture.Height;

    /// <summary>Makes the canvas the window's size; true when it was made anew (its picture is then blank).</summary>
    public unsafe bool Fit(int width, int height)
    {
        if (_target.Id != 0 && Width == width && Height == height) return false;
        Dispose();
        // Colour only: nothing drawn in 2D tests depth, so the depth buffer a render texture usually has is left out.
        var framebuffer = Rlgl.LoadFramebuffer();
        var colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(framebuffer, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        _target = new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (framebuffer == 0 || colour == 0 || !Rlgl.FramebufferComplete(framebuffer))
        {
            Dispose();
            throw new InvalidOperationException($"The window's {width}×{height} picture could not be made (no render textures?).");
        }
        Rl.SetTextureFilter(_target.Texture, TextureFilter.Point);
        return true;
    }

    /// <summary>Drawing between these goes into the canvas, in window pixels (origin top-left).</summary>
    public void Begin() => Rl.BeginTextureMode(_target);

    public void End() => Rl.EndTextureMode();

    /// <summary>Copies the whole picture to the window's back buffer (call between BeginDrawing and EndDrawing).</summary>
    public void Present()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.BindFramebuffer(ReadFramebuffer, _target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, ColorBufferBit);
        Rlgl.DisableFramebuffer();
    }

    /// <summary>The picture as an opaque image, row 0 at the top (the caller unloads it).</summary>
    public unsafe Image Read()
    {
        var image = Rl.LoadImageFromTexture(_target.Texture);
        // Render textures are stored bottom row first.
        Rl.ImageFlipVertical(ref image);
        // Blending leaves partial alpha where translucent things were drawn; the window shows colour only.
        if (image.Data != null && image.Format == PixelFormat.UncompressedR8G8B8A8)
        {
            var pixels = new Span<byte>(image.Data, image.Width * image.Height * 4);
            for (var i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
        }
        return image;
    }

    public void Dispose()
    {
        if (_target.Texture.Id != 0) Rlgl.UnloadTexture(_target.Texture.Id);
        if (_target.Id != 0) Rlgl.UnloadFramebuffer(_target.Id);
        _target = default;
    }

    // Raylib-cs binds rlBlitFramebuffer without its arguments; this is the native function as it is.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
