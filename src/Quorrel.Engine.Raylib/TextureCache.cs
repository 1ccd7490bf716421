using System.Runtime.CompilerServices;
using Raylib_cs;
using EngineTexture = Quorrel.Engine.Rendering.Texture;
using Rl = Raylib_cs.Raylib;

namespace Quorrel.Engine.Raylib;

/// <summary>
/// The GPU copies of engine textures. A texture is uploaded the first time it is drawn and again whenever
/// its version changes; copies whose engine texture has been collected are freed on the render thread.
/// Once uploaded, a painted texture lets go of its pixels (<see cref="EngineTexture.DropPixels"/>): the GPU
/// copy is the one drawn, and the painter makes them again should anything read them.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public required WeakReference<EngineTexture> Owner { get; init; }
        public Texture2D Gpu;
        public int Version;
        public bool Smooth;
        public bool Repeat;
    }

    private readonly ConditionalWeakTable<EngineTexture, Entry> _byTexture = new();
    private readonly List<Entry> _entries = new();
    private int _framesSinceSweep;

    public int Count => _entries.Count;

    public unsafe Texture2D Get(EngineTexture texture)
    {
        if (!_byTexture.TryGetValue(texture, out var entry))
        {
            entry = new Entry { Owner = new WeakReference<EngineTexture>(texture), Version = texture.Version };
            entry.Gpu = Upload(texture);
            texture.DropPixels();
            _byTexture.Add(texture, entry);
            _entries.Add(entry);
            ApplySampling(entry, texture);
            return entry.Gpu;
        }
        if (entry.Version != texture.Version)
        {
            entry.Version = texture.Version;
            fixed (byte* p = texture.Pixels) Rl.UpdateTexture(entry.Gpu, p);
            if (entry.Gpu.Mipmaps > 1) Rl.GenTextureMipmaps(ref entry.Gpu);
        }
        if (entry.Smooth != texture.Smooth || entry.Repeat != texture.Repeat) ApplySampling(entry, texture);
        return entry.Gpu;
    }

    private static unsafe Texture2D Upload(EngineTexture texture)
    {
        fixed (byte* p = texture.Pixels)
        {
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var gpu = Rl.LoadTextureFromImage(image);
            // Smooth pictures are often drawn smaller than they are: mipmaps keep them from shimmering.
            if (texture.Smooth) Rl.GenTextureMipmaps(ref gpu);
            return gpu;
        }
    }

    private static void ApplySampling(Entry entry, EngineTexture texture)
    {
        entry.Smooth = texture.Smooth;
        entry.Repeat = texture.Repeat;
        var filter = !texture.Smooth ? TextureFilter.Point : entry.Gpu.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear;
        Rl.SetTextureFilter(entry.Gpu, filter);
        Rl.SetTextureWrap(entry.Gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    /// <summary>Called once a frame; now and then frees the copies of textures nobody holds any more.</summary>
    public void EndFrame()
    {
        if (++_framesSinceSweep < 300) return;
        _framesSinceSweep = 0;
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            if (_entries[i].Owner.TryGetTarget(out _)) continue;
            Rl.UnloadTexture(_entries[i].Gpu);
            _entries.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries) Rl.UnloadTexture(e.Gpu);
        _entries.Clear();
        _byTexture.Clear();
    }
}
