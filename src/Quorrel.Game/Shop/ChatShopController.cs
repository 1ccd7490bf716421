/*
 * Runs one row of the chat-pack shop. fillData must come first, since it stores the index, price
 * and name that buyChat later uses. buyChat checks coins, then login, then asks, and the row turns
 * to "Owned" only when the purchase reports success.
 */
using Quorrel.Contracts.Content;
using Quorrel.Contracts.Records;
using Quorrel.Engine;
using Quorrel.Engine.UI;
using Quorrel.Game.Accounts;
using Quorrel.Game.Online;
using Quorrel.Game.State;

namespace Quorrel.Game.Shop;

/// <summary>One chat-message pack of the shop: name, price, its messages in up to six bubbles, and a buy button that asks first ("Owned" once bought).</summary>
public sealed class ChatShopController : Behaviour
{
    public Text? priceText;
    public Text? chatName;
    public Button? button;
    public Text? buttonText;
    public List<GameObject> bubbles = new();
    public int price;
    public int index;
    /// <summary>The question asked before the coins are spent.</summary>
    public ShopConfirmation? confirmation;
    private string _name = "";

    public void fillData(ChatPackEntry pack)
    {
        index = pack.Index;
        price = (int)pack.Price;
        if (priceText is not null) priceText.Value = ShopPrice.Format(price);
        _name = pack.Name;
        if (chatName is not null) chatName.Value = pack.Name;
        // Bubbles are reused by position: with six bubbles and four messages the last two are
        // hidden, and messages beyond the sixth are not shown.
        for (var j = 0; j < bubbles.Count; j++)
        {
            var shown = j < pack.Messages.Count;
            if (shown && bubbles[j].GetComponentInChildren<Text>(includeInactive: true) is { } text) text.Value = pack.Messages[j];
            bubbles[j].SetActive(shown);
        }
        if (ItemList.Contains(GameManager.Instance.ownedChats, index)) MarkOwned();
    }

    private void MarkOwned()
    {
        if (button is not null) button.Interactable = false;
        if (buttonText is not null) buttonText.Value = "Owned";
    }

    public void buyChat()
    {
        // A balance equal to the price is enough; only a smaller one opens the coins dialog.
        var gm = GameManager.Instance;
        if (gm.coinsCount < price)
        {
            gm.dialog?.SetActive(true);
            return;
        }
        if (gm.playfabManager is not PlayFabManager manager)
        {
            NotificationManager.In(World)?.Show("You are not logged in");
            return;
        }
        // The answer may arrive after this row is destroyed, hence the Exists check before its
        // widgets are touched.
        void Buy() => manager.BuyChatPack(index, () => { if (this.Exists()) MarkOwned(); }, refused => NotificationManager.In(World)?.Show(refused));
        if (confirmation is null) Buy();
        else confirmation.Ask(ShopConfirmation.Question("the pack \"" + _name + "\"", price), Buy);
    }
}
