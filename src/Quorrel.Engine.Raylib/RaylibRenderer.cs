using Quorrel.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quorrel.Engine.Raylib;

/// <summary>
/// Executes a frame's draw list in the window: bars around the letterboxed viewport, the world through the
/// camera (sprites, lines, circles, text, lit balls, in the list's back-to-front order), then the UI canvas
/// with its clip rectangles. The picture is retained (<see cref="RetainedCanvas"/>): each frame redraws only
/// the boxes its changes touch (<see cref="FrameDamage"/>), each from the background up with every command
/// that reaches it, and copies the picture to the window. Needs an open window; call <see cref="Draw"/>
/// between BeginDrawing and EndDrawing.
/// </summary>
public sealed class RaylibRenderer : IDisposable
{
    /// <summary>The near-black of the bars beside or above the 16:9 viewport.</summary>
    public static readonly Color BarColor = new(0.02f, 0.02f, 0.025f);

    private readonly TextureCache _textures = new();
    private readonly SphereDrawer _spheres = new();
    private readonly RoundedRectDrawer _rects = new();
    private readonly TextDrawer _text;
    private readonly Stack<PixelBox> _clips = new();
    private readonly RetainedCanvas _canvas = new();
    private readonly FrameDamage _damage = new();
    private readonly List<PixelBox> _regions = new();
    private DamageEntry[] _entries = [];

    public RaylibRenderer(FontSet fonts)
    {
        Fonts = fonts;
        _text = new TextDrawer(fonts);
    }

    public FontSet Fonts { get; }

    /// <summary>GPU textures held for engine textures (for diagnostics).</summary>
    public int UploadedTextures => _textures.Count;

    /// <summary>Redraws the whole picture every frame instead of only what changed (for comparisons).</summary>
    public bool RedrawEverything { get; set; }

    /// <summary>Window pixels redrawn by the last <see cref="Draw"/> (for diagnostics and measurements).</summary>
    public long LastRedrawnPixels { get; private set; }

    /// <summary>Brings the retained picture up to <paramref name="list"/> and shows it in the window.</summary>
    public void Draw(DrawList list, Screen screen)
    {
        var map = new ViewMapping(screen, list.WorldView);
        var whole = new PixelBox(0, 0, screen.Width, screen.Height);
        if (_canvas.Fit(screen.Width, screen.Height) || RedrawEverything) _damage.Invalidate();
        var entries = Measure(list, map);
        _damage.Update(entries, Setting(list, screen), whole, _regions);
        LastRedrawnPixels = 0;
        if (_regions.Count > 0)
        {
            _canvas.Begin();
            foreach (var region in _regions)
            {
                DrawRegion(list, map, entries, region);
                LastRedrawnPixels += region.Area;
            }
            _canvas.End();
        }
        _canvas.Present();
        _textures.EndFrame();
    }

    /// <summary>The retained picture as the window shows it, row 0 at the top (the caller unloads it).</summary>
    public Image ReadPicture() => _canvas.Read();

    /// <summary>
    /// <paramref name="list"/> drawn whole from nothing, apart from the retained picture, as an image row 0
    /// at the top (the caller unloads it): what the retained picture must equal.
    /// </summary>
    public Image ReadWholeRedraw(DrawList list, Screen screen)
    {
        using var scratch = new RetainedCanvas();
        scratch.Fit(screen.Width, screen.Height);
        var map = new ViewMapping(screen, list.WorldView);
        var entries = Measure(list, map);
        scratch.Begin();
        DrawRegion(list, map, entries, new PixelBox(0, 0, screen.Width, screen.Height));
        scratch.End();
        return scratch.Read();
    }

    /// <summary>Each command's content hash and the window pixels it may touch, inside its clip.</summary>
    private ReadOnlySpan<DamageEntry> Measure(DrawList list, in ViewMapping map)
    {
        var count = list.World.Count + list.Ui.Count;
        if (_entries.Length < count) _entries = new DamageEntry[Math.Max(count, _entries.Length * 2)];
        var viewport = PixelBox.Covering(map.ViewportPixels);
        var n = 0;
        if (list.WorldView.Width > 0)
            foreach (var command in list.World)
                _entries[n++] = new DamageEntry(DrawListFingerprint.Of(command), CommandBounds.Of(command, map, Fonts).Intersect(viewport));
        else
            foreach (var _ in list.World) _entries[n++] = new DamageEntry(0, PixelBox.Empty);
        _clips.Clear();
        _clips.Push(viewport);
        foreach (var command in list.Ui)
        {
            var clip = _clips.Peek();
            switch (command)
            {
                case UiClipBeginCommand begin: _clips.Push(clip.Intersect(PixelBox.Covering(map.CanvasToPixel(begin.Rect)))); break;
                case UiClipEndCommand: if (_clips.Count > 1) _clips.Pop(); break;
            }
            // The clip a command is drawn in is part of what it shows.
            var hash = DrawListFingerprint.Of(command) ^ ((ulong)(uint)clip.GetHashCode() * 0x9E3779B97F4A7C15UL);
            _entries[n++] = new DamageEntry(hash, CommandBounds.Of(command, map, Fonts).Intersect(clip));
        }
        return _entries.AsSpan(0, n);
    }

    /// <summary>What every pixel depends on besides the commands: a change redraws the whole picture.</summary>
    private static ulong Setting(DrawList list, Screen screen) =>
        (ulong)(uint)HashCode.Combine(screen.Width, screen.Height, list.Background, list.WorldView) << 32
        | (uint)HashCode.Combine(list.WorldView.Width > 0, BarColor);

    /// <summary>One box of the picture from the background up: every command that reaches it, clipped to it.</summary>
    private void DrawRegion(DrawList list, in ViewMapping map, ReadOnlySpan<DamageEntry> entries, PixelBox region)
    {
        // Raylib's rlgl state is the window's; flat shapes are given in whichever winding is convenient.
        Rlgl.DisableBackfaceCulling();
        _clips.Clear();
        _clips.Push(region);
        ApplyClip();
        Rl.ClearBackground(BarColor.ToRaylib());
        _clips.Push(region.Intersect(PixelBox.Covering(map.ViewportPixels)));
        ApplyClip();
        Rl.DrawRectangleRec(map.ViewportPixels, list.Background.ToRaylib());

        if (list.WorldView.Width > 0) DrawWorld(list.World, map, entries[..list.World.Count], region);
        DrawUi(list.Ui, map, entries[list.World.Count..], region);

        Rl.EndScissorMode();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawWorld(List<DrawCommand> commands, in ViewMapping map, ReadOnlySpan<DamageEntry> entries, PixelBox region)
    {
        for (var i = 0; i < commands.Count; i++)
        {
            if (!entries[i].Box.Intersects(region)) continue;
            var command = commands[i];
            if (command is WorldSphereCommand sphere)
            {
                _spheres.Draw(sphere, map, TextureOf(sphere.Texture));
                continue;
            }
            _spheres.EndPass();
            switch (command)
            {
                case WorldSpriteCommand sprite: FlatShapes.DrawSprite(sprite, map, _textures.Get(sprite.Sprite.Texture)); break;
                case WorldLineCommand line: FlatShapes.DrawLine(line, map); break;
                case WorldCircleCommand circle: FlatShapes.DrawCircle(circle, map); break;
                case WorldTextCommand text: _text.Draw(text, map); break;
            }
        }
        _spheres.EndPass();
    }

    private void DrawUi(List<DrawCommand> commands, in ViewMapping map, ReadOnlySpan<DamageEntry> entries, PixelBox region)
    {
        for (var i = 0; i < commands.Count; i++)
        {
            var command = commands[i];
            switch (command)
            {
                case UiClipBeginCommand clip:
                    _clips.Push(_clips.Peek().Intersect(PixelBox.Covering(map.CanvasToPixel(clip.Rect))));
                    ApplyClip();
                    continue;
                case UiClipEndCommand:
                    // The region's and the viewport's clips at the bottom stay; an unmatched end is ignored.
                    if (_clips.Count > 2) _clips.Pop();
                    ApplyClip();
                    continue;
            }
            if (!entries[i].Box.Intersects(region)) continue;
            switch (command)
            {
                case UiRectCommand rect: _rects.Draw(rect, map); break;
                case UiImageCommand image: ImageDrawer.Draw(image, map, _textures.Get(image.Texture)); break;
                case UiTextCommand text: _text.Draw(text, map); break;
            }
        }
    }

    private Texture2D TextureOf(Rendering.Texture? texture) =>
        texture is null ? new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 } : _textures.Get(texture);

    private void ApplyClip()
    {
        var r = _clips.Peek();
        Rl.BeginScissorMode(r.X0, r.Y0, r.Width, r.Height);
    }

    public void Dispose()
    {
        _canvas.Dispose();
        _spheres.Dispose();
        _rects.Dispose();
        _textures.Dispose();
    }
}
