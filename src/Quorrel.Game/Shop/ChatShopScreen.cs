/*
 * Sets up the chat-pack shop in two stages. Build makes the dialog and gives AddChatBubbles a list
 * and a factory; when that component starts, it calls the factory once per pack and fills each
 * returned row. MakeEntry therefore leaves name, price and messages empty.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;
using Quorrel.Game.Menu;

namespace Quorrel.Game.Shop;

/// <summary>Builds the chat-pack shop: a scrolling list that <see cref="AddChatBubbles"/> fills from the catalogue.</summary>
public static class ChatShopScreen
{
    public const int BubbleCount = 6;

    public static RectTransform Build(World world, InitMenuScript menu)
    {
        var (layer, list, confirmation) = ShopDialog.Build(world, "ChatShop", "Chat packs", menu.hideChatShop, "ChatPackList");
        var adder = layer.GameObject.AddComponent<AddChatBubbles>();
        adder.parent = list.Content!.Transform;
        // All rows share the one confirmation, which holds a single pending purchase at a time.
        // Without it a row would buy with no question asked.
        adder.makeEntry = parent =>
        {
            var entry = MakeEntry(world, parent);
            entry.confirmation = confirmation;
            return entry;
        };
        return layer;
    }

    private static ChatShopController MakeEntry(World world, Transform parent)
    {
        var rect = parent.GameObject.GetComponent<RectTransform>()!;
        // Counted before the new row joins the list, so the first row is 0. It only makes object
        // names distinct and is not the pack's own index, which fillData sets.
        var index = parent.Children.Count;
        var row = Ui.Panel(rect, "ChatPack" + index, new Vector2(0, 170), Theme.SurfaceRaised, Theme.SmallCornerRadius, shadow: false);
        var entry = row.GameObject.AddComponent<ChatShopController>();
        entry.chatName = Ui.Text(row, "", Theme.LargeFontSize - 6, Theme.TextPrimary, TextAlign.Left, bold: true, name: "ChatName" + index)
            .At(Anchor.TopLeft, new Vector2(28, -20), new Vector2(300, 50));
        Ui.Image(row, new Quorrel.Engine.Rendering.Sprite(Content.GameArt.Shared.Coin), new Vector2(36), name: $"ChatPack{index}Coin").At(Anchor.BottomLeft, new Vector2(28, 30));
        entry.priceText = Ui.Text(row, "", Theme.FontSize, Theme.GoldLight, TextAlign.Left, bold: true, name: "ChatPrice" + index)
            .At(Anchor.BottomLeft, new Vector2(74, 26), new Vector2(240, 44));
        for (var j = 0; j < BubbleCount; j++)
        {
            var (col, line) = (j % 3, j / 3);
            var bubble = Ui.Panel(row, $"ChatPack{index}Bubble{j}", new Vector2(260, 60), Theme.Slate, 30, shadow: false)
                .At(Anchor.TopLeft, new Vector2(340 + col * 272, -16 - line * 72));
            var text = Ui.Text(bubble, "", Theme.SmallFontSize - 2, Theme.TextPrimary, name: $"ChatPack{index}Message{j}");
            text.RectTransform.StretchToParent(12, 12, 4, 4);
            text.ShrinkToFit = true;
            entry.bubbles.Add(bubble.GameObject);
        }
        var button = Ui.Button(row, "Buy", entry.buyChat, new Vector2(220, 84), name: "ChatBuyButton" + index).At(Anchor.Right, new Vector2(-24, 0));
        entry.button = button;
        entry.buttonText = button.Label;
        return entry;
    }
}
