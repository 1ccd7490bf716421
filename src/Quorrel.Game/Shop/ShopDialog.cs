using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.UI;
using Quorrel.Game.Presentation;

namespace Quorrel.Game.Shop;

/// <summary>The frame both shops share: a dialog on its own layer, closed by its button or Escape, around one scrolling list.</summary>
internal static class ShopDialog
{
    public static (RectTransform Layer, ScrollView List) Build(World world, string name, string title, Action close, string listName)
    {
        var layer = MenuUi.Layer(world, name, 40);
        var (panel, keys) = MenuUi.Dialog(layer, name, title, new Vector2(1500, 980));
        MenuUi.CloseButton(panel, name + "Close", close);
        keys.Close = close;
        var list = Ui.ScrollView(panel, new Vector2(1420, 830), listName, spacing: 12, padding: 14).At(Anchor.Bottom, new Vector2(0, 30));
        return (layer, list);
    }
}
