using Quorrel.Contracts.Records;
using Quorrel.Engine;
using Quorrel.Engine.UI;
using Quorrel.Game.Accounts;
using Quorrel.Game.Online;
using Quorrel.Game.State;

namespace Quorrel.Game.Shop;

/// <summary>
/// One cue of the cue shop: its price, three attribute levels and a button that buys the cue, puts an owned
/// cue into use ("Use"), or shows the cue in use ("Using"). A purchase is asked first; purchases and the
/// selection go through the server's functions; too few coins opens the coins dialog and sends nothing.
/// </summary>
public sealed class CueShopController : Behaviour
{
    public static readonly Color LitIndicator = new(0, 1, 0, 1);

    public int index;
    public int additionalPower;
    public int additionalAim;
    public int additionalTime;
    public int price = 25;
    public Text? priceText;
    public List<Image> forceIndicators = new();
    public List<Image> aimIndicators = new();
    public List<Image> timeIndicators = new();
    public Panel? button;
    public Text? buttonText;
    /// <summary>The button colour of an owned cue.</summary>
    public Color blueColor = Color.FromHex("#3C8DDE");
    public bool own;
    /// <summary>The question asked before the coins are spent.</summary>
    public ShopConfirmation? confirmation;

    protected override void Start()
    {
        var gm = GameManager.Instance;
        if (priceText is not null) priceText.Value = ShopPrice.Format(price);
        Light(forceIndicators, additionalPower);
        Light(aimIndicators, additionalAim);
        Light(timeIndicators, additionalTime);
        if (ItemList.Contains(gm.ownedCues, index)) MarkOwned();
        if (gm.cueIndex == index && buttonText is not null)
        {
            gm.usingCueText = buttonText.GameObject;
            buttonText.Value = "Using";
        }
    }

    private static void Light(List<Image> indicators, int level)
    {
        for (var i = 0; i < Math.Min(level, indicators.Count); i++) indicators[i].Color = LitIndicator;
    }

    private void MarkOwned()
    {
        if (button is not null) button.Color = blueColor;
        if (buttonText is not null)
        {
            buttonText.Value = "Use";
            buttonText.Color = Theme.TextPrimary;
        }
        own = true;
    }

    public void buyCue()
    {
        var gm = GameManager.Instance;
        var manager = gm.playfabManager as PlayFabManager;
        if (own)
        {
            manager?.setUsedCue(index, additionalPower, additionalAim, additionalTime);
            if (gm.usingCueText.Exists() && gm.usingCueText!.GetComponent<Text>() is { } previous) previous.Value = "Use";
            if (buttonText is not null)
            {
                gm.usingCueText = buttonText.GameObject;
                buttonText.Value = "Using";
            }
            return;
        }
        if (gm.coinsCount < price)
        {
            gm.dialog?.SetActive(true);
            return;
        }
        if (manager is null)
        {
            NotificationManager.In(World)?.Show("You are not logged in");
            return;
        }
        void Buy() => manager.BuyCue(index, () => { if (this.Exists()) MarkOwned(); }, refused => NotificationManager.In(World)?.Show(refused));
        if (confirmation is null) Buy();
        else confirmation.Ask(ShopConfirmation.Question("cue " + index, price), Buy);
    }
}
