using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;
using Quorrel.Game.Content;
using Quorrel.Game.Presentation;
using Quorrel.Table;

namespace Quorrel.Game.Scenes;

/// <summary>Small builders for the game scene's world-space panels: pictures, labels and buttons.</summary>
internal sealed class ScenePieces(World world)
{
    private readonly GameArt _art = GameArt.Shared;

    public GameArt Art => _art;

    public GameObject Make(string name, Vector3 local, GameObject? parent = null)
    {
        var o = world.CreateObject(name, parent?.Transform);
        o.Transform.LocalPosition = local;
        return o;
    }

    public static Sprite ScreenSprite(Texture texture, float worldWidth, float pivotX = 0.5f, float pivotY = 0.5f) =>
        new(texture, texture.Width / worldWidth, pivotX, pivotY);

    /// <summary>A picture on the object, drawn in <paramref name="layer"/>.</summary>
    public static SpriteRenderer AddPicture(GameObject o, Sprite sprite, string layer, int order = 0, Vector2? size = null, Color? color = null)
    {
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        r.Size = size;
        if (color is { } c) r.Color = c;
        return r;
    }

    /// <summary>Text on the object, drawn with the HUD above the table.</summary>
    public static TextMesh AddText(GameObject o, string text, float size, Color color, int order, TextAlign align = TextAlign.Center)
    {
        var t = o.AddComponent<TextMesh>();
        t.Text = text;
        t.Size = size;
        t.Color = color;
        t.Align = align;
        t.SortingLayerName = SortingLayers.Overlay;
        t.SortingOrder = order;
        return t;
    }

    public SpriteRenderer Picture(GameObject o, Sprite sprite, int order, Vector2? size = null, Color? color = null) =>
        AddPicture(o, sprite, SortingLayers.Overlay, order, size, color);

    public TextMesh Label(GameObject parent, string text, Vector3 local, float size, Color color, int order, TextAlign align = TextAlign.Center, string name = "Label") =>
        AddText(Make(name, local, parent), text, size, color, order, align);

    /// <summary>A labelled button <paramref name="width"/> world units wide, in the looks of the menus' buttons.</summary>
    public WorldButton Button(GameObject parent, string name, string text, Vector3 local, float width, ButtonStyle style, int order, Action onClick, float textSize = 0.22f)
    {
        var o = Make(name, local, parent);
        var size = new Vector2(width, 0.56f);
        Picture(o, ScreenSprite(_art.Button(style, size), width), order, size);
        o.AddComponent<BoxCollider>().Size = size;
        Label(o, text, new Vector3(0, 0.03f, -0.001f), textSize, UiArt.ButtonTextColor(style), order + 1);
        var button = o.AddComponent<WorldButton>();
        button.onClick = onClick;
        return button;
    }

    /// <summary>A panel face <paramref name="size"/> world units large, centred on its object.</summary>
    public void Face(GameObject panel, Vector2 size, int order) =>
        Picture(panel, ScreenSprite(_art.Panel, size.X), order, size);

    /// <summary>
    /// A dimmed screen-wide collider behind a panel: presses outside the panel's own buttons land on it and
    /// reach nothing under it.
    /// </summary>
    public void Blocker(GameObject panel, int order, float alpha)
    {
        var origin = panel.Transform.Position;
        var blocker = Make("Blocker", new Vector3(TableGeometry.CenterX - origin.X, GameSceneLayout.View.CameraY - origin.Y, 0.05f), panel);
        var size = new Vector2(GameSceneLayout.View.Width + 2, 10f);
        Picture(blocker, ScreenSprite(_art.White, 1f), order, size, Theme.Backdrop.WithAlpha(alpha));
        blocker.AddComponent<BoxCollider>().Size = size;
    }
}
