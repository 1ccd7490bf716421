/*
 * Provides the common shell of the shops. Build makes the shop's layer with its balance and empty
 * list, then calls Confirmation for a second layer holding the purchase question. The caller fills
 * the list and passes the confirmation to its rows, which call Ask on it.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;
using Quorrel.Game.Content;
using Quorrel.Game.Presentation;

namespace Quorrel.Game.Shop;

/// <summary>
/// The frame both shops share: a dialog on its own layer, closed by its button or Escape, around one scrolling
/// list, with the player's balance in its corner (the dialog covers the menu's) and the question asked before
/// a purchase.
/// </summary>
internal static class ShopDialog
{
    public static (RectTransform Layer, ScrollView List, ShopConfirmation Confirmation) Build(World world, string name, string title, Action close, string listName)
    {
        var layer = MenuUi.Layer(world, name, 40);
        var (panel, keys) = MenuUi.Dialog(layer, name, title, new Vector2(1500, 980));
        MenuUi.CloseButton(panel, name + "Close", close);
        keys.Close = close;
        var balance = Ui.Panel(panel, name + "Coins", new Vector2(300, 64), Theme.Slate, 32, shadow: false).At(Anchor.TopLeft, new Vector2(30, -24));
        Ui.Image(balance, new Sprite(GameArt.Shared.Coin), new Vector2(44), name: name + "CoinsIcon").At(Anchor.Left, new Vector2(12, 0));
        var coins = Ui.Text(balance, "0", Theme.FontSize, Theme.GoldLight, TextAlign.Left, bold: true, name: name + "CoinsText").At(Anchor.Left, new Vector2(68, 0), new Vector2(220, 50));
        // One line that shrinks keeps a long balance inside its 220 width. The "0" is replaced by
        // CoinBalanceLabel, which rewrites the text when enabled and on each update.
        coins.Wrap = false;
        coins.ShrinkToFit = true;
        balance.GameObject.AddComponent<CoinBalanceLabel>().text = coins;
        var list = Ui.ScrollView(panel, new Vector2(1420, 830), listName, spacing: 12, padding: 14).At(Anchor.Bottom, new Vector2(0, 30));
        return (layer, list, Confirmation(world, name));
    }

    /// <summary>
    /// Uses layer 45 against the shop's 40, so that the question comes in front of the list it was
    /// asked from.
    /// </summary>
    private static ShopConfirmation Confirmation(World world, string shop)
    {
        var layer = MenuUi.Layer(world, shop + "Confirm", 45);
        var (panel, keys) = MenuUi.Dialog(layer, shop + "Confirm", "Buy?", new Vector2(760, 400));
        var confirmation = layer.GameObject.AddComponent<ShopConfirmation>();
        confirmation.question = Ui.Text(panel, "", Theme.LargeFontSize - 4, Theme.TextPrimary, name: shop + "ConfirmText").At(Anchor.Top, new Vector2(0, -120), new Vector2(680, 120));
        MenuUi.FooterButton(panel, "Buy", confirmation.Buy, shop + "ConfirmBuy", FooterPlace.Left);
        MenuUi.FooterButton(panel, "Cancel", confirmation.Cancel, shop + "ConfirmCancel", FooterPlace.Right, ButtonStyle.Secondary);
        // The keys call the same methods as the buttons. Buy clears the pending action before
        // running it, so a second press finds nothing to buy.
        keys.Confirm = confirmation.Buy;
        keys.Close = confirmation.Cancel;
        // The whole layer is what Ask shows and Cancel hides, so the panel and its keys go
        // together.
        confirmation.dialog = layer.GameObject;
        return confirmation;
    }
}
