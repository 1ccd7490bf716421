using Quorrel.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quorrel.Engine.Raylib;

/// <summary>
/// Executes a frame's draw list in the window: bars around the letterboxed viewport, the world through the
/// camera (sprites, lines, circles, text, lit balls, in the list's back-to-front order), then the UI canvas
/// with its clip rectangles. Needs an open window; call <see cref="Draw"/> between BeginDrawing and EndDrawing.
/// </summary>
public sealed class RaylibRenderer : IDisposable
{
    /// <summary>The near-black of the bars beside or above the 16:9 viewport.</summary>
    public static readonly Color BarColor = new(0.02f, 0.02f, 0.025f);

    private readonly TextureCache _textures = new();
    private readonly SphereDrawer _spheres = new();
    private readonly RoundedRectDrawer _rects = new();
    private readonly TextDrawer _text;
    private readonly Stack<Rectangle> _clips = new();

    public RaylibRenderer(FontSet fonts)
    {
        Fonts = fonts;
        _text = new TextDrawer(fonts);
    }

    public FontSet Fonts { get; }

    /// <summary>GPU textures held for engine textures (for diagnostics).</summary>
    public int UploadedTextures => _textures.Count;

    public void Draw(DrawList list, Screen screen)
    {
        var map = new ViewMapping(screen, list.WorldView);
        Rl.ClearBackground(BarColor.ToRaylib());
        // Flat shapes are given in whichever winding is convenient; nothing in 2D needs culling.
        Rlgl.DisableBackfaceCulling();
        _clips.Clear();
        _clips.Push(Snap(map.ViewportPixels));
        ApplyClip();
        Rl.DrawRectangleRec(map.ViewportPixels, list.Background.ToRaylib());

        if (list.WorldView.Width > 0) DrawWorld(list.World, map);
        DrawUi(list.Ui, map);

        Rl.EndScissorMode();
        Rlgl.EnableBackfaceCulling();
        _textures.EndFrame();
    }

    private void DrawWorld(List<DrawCommand> commands, in ViewMapping map)
    {
        foreach (var command in commands)
        {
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

    private void DrawUi(List<DrawCommand> commands, in ViewMapping map)
    {
        foreach (var command in commands)
        {
            switch (command)
            {
                case UiRectCommand rect: _rects.Draw(rect, map); break;
                case UiImageCommand image: ImageDrawer.Draw(image, map, _textures.Get(image.Texture)); break;
                case UiTextCommand text: _text.Draw(text, map); break;
                case UiClipBeginCommand clip:
                    _clips.Push(Intersect(_clips.Peek(), Snap(map.CanvasToPixel(clip.Rect))));
                    ApplyClip();
                    break;
                case UiClipEndCommand:
                    // The viewport clip at the bottom stays; an unmatched end is ignored.
                    if (_clips.Count > 1) _clips.Pop();
                    ApplyClip();
                    break;
            }
        }
    }

    private Texture2D TextureOf(Rendering.Texture? texture) =>
        texture is null ? new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 } : _textures.Get(texture);

    private void ApplyClip()
    {
        var r = _clips.Peek();
        Rl.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
    }

    /// <summary>Whole pixels covering the rectangle.</summary>
    private static Rectangle Snap(Rectangle r)
    {
        var x0 = MathF.Floor(r.X);
        var y0 = MathF.Floor(r.Y);
        return new Rectangle(x0, y0, MathF.Ceiling(r.X + r.Width) - x0, MathF.Ceiling(r.Y + r.Height) - y0);
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var x0 = Math.Max(a.X, b.X);
        var y0 = Math.Max(a.Y, b.Y);
        var x1 = Math.Min(a.X + a.Width, b.X + b.Width);
        var y1 = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public void Dispose()
    {
        _spheres.Dispose();
        _rects.Dispose();
        _textures.Dispose();
    }
}
