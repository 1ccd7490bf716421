/*
 * Builds the finance screen entirely in code and joins its widgets to the objects that do the
 * work. Open creates the canvas, adds this component to it and runs Build once before returning.
 * Build makes the panels, hands them to the manager and only then adds the mobile-money client.
 * From there the buttons and keys call the manager, which switches those panels on and off, while
 * the client's CoinsRefreshed event leads back to updateCoinsTextFinance. The figures shown come
 * from the shared GameManager and from the client, and the screen keeps no balance of its own.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;
using Quorrel.Game.Content;
using Quorrel.Game.Online;
using Quorrel.Game.Presentation;
using Quorrel.Game.State;
using Canvas = Quorrel.Engine.UI.Canvas;

namespace Quorrel.Game.Payments;

/// <summary>
/// The menu's finance screen on its own canvas: the balance to the coin with its withdrawable and bonus
/// parts, the M-Pesa number and its form, the buy and sell forms (each opening empty), the question before
/// a payment, and the loading, success and notice panels that <see cref="BuyAndSellCoinsManager"/> drives.
/// The menu opens it with <see cref="Open"/>.
/// </summary>
public sealed class FinanceScreen : Behaviour
{
    /// <summary>
    /// Handed to the canvas when it is created, so a canvas meant to lie over or under this screen
    /// has to be numbered against it.
    /// </summary>
    public const int SortOrder = 20;

    /// <summary>
    /// The three labels are null until Build assigns them, hence the null-forgiving start values.
    /// Adding the component without going through Open would leave them unset, and
    /// updateCoinsTextFinance would fail.
    /// </summary>
    private Text _balance = null!;
    private Text _parts = null!;
    private Text _checking = null!;

    /// <summary>
    /// These four are also set during Build, in the order Config, Manager, Phone, Client. Code that
    /// runs inside Build may use only those already made.
    /// </summary>
    public BuyAndSellCoinsManager Manager { get; private set; } = null!;
    public MpesaIntergrations Client { get; private set; } = null!;
    public ConfigReader Config { get; private set; } = null!;
    public PhoneNumberForm Phone { get; private set; } = null!;

    /// <summary>Raised when the player leaves the screen (it is destroyed right after).</summary>
    public event Action? Closed;

    /// <summary>
    /// Builds and opens the finance screen above whatever the world shows. The mobile-money client
    /// uses <paramref name="backend"/>, or the world's <see cref="IGameBackend"/> service.
    /// </summary>
    public static FinanceScreen Open(World world, IGameBackend? backend = null)
    {
        // Built as a scene is: its scripts find the world they belong to.
        using var current = world.Enter();
        var canvas = Ui.CreateCanvas(world, "Finance", SortOrder);
        var screen = canvas.GameObject.AddComponent<FinanceScreen>();
        // Runs while the world is still entered, because the using declaration lasts until the
        // method returns. The scripts added in Build therefore find their world, and the caller
        // gets a screen whose properties are set.
        screen.Build(canvas, backend);
        return screen;
    }

    /// <summary>Leaves the screen.</summary>
    public void Close()
    {
        // Listeners are told first, while the screen and its components still exist. The manager
        // and the client sit on this same object, so they go with it on the next line.
        Closed?.Invoke();
        Destroy(GameObject);
    }

    /// <summary>Shows the balance as the game state and the last read have it.</summary>
    public void updateCoinsTextFinance()
    {
        // A negative count is shown as 0. The floor also keeps the clamp below valid, since
        // Math.Clamp throws when its upper bound is less than its lower one.
        var coins = Math.Max(0, GameManager.Instance.coinsCount);
        // Keeps the withdrawable part within the balance so that the bonus, which is the
        // remainder, cannot be negative. With 500 coins and 300 withdrawable the bonus is 200; if
        // the client still holds 700 from an earlier read, the line shows 500 and 0.
        var withdrawable = Math.Clamp(Client.withdrawableCoins, 0, coins);
        _balance.Value = ExactCoinFormat.Format(coins);
        _parts.Value = $"Withdrawable {ExactCoinFormat.Format(withdrawable)}  ·  Bonus {ExactCoinFormat.Format(coins - withdrawable)}";
        // With no payment being checked the text is empty, so the label stays in place but shows
        // nothing.
        _checking.Value = CheckingText(Client.paymentsBeingChecked);
    }

    /// <summary>What the screen says while the server is still checking some of the player's payments with M-Pesa.</summary>
    public static string CheckingText(int payments) => payments switch
    {
        <= 0 => "",
        1 => "A payment is being checked with M-Pesa. This can take a while; nothing is lost.",
        _ => $"{payments} payments are being checked with M-Pesa. This can take a while; nothing is lost.",
    };

    /// <summary>
    /// The order of steps matters here: button handlers bind to Manager and Phone when the buttons
    /// are made, the panels must exist before they are handed over, and the client comes after the
    /// configuration reader it looks for.
    /// </summary>
    private void Build(Canvas canvas, IGameBackend? backend)
    {
        Ui.Backdrop(canvas, "Finance backdrop", Theme.FeltDeep.WithAlpha(0.96f));
        var art = GameArt.Shared;

        // The configuration and the client come first: the reader loads at creation, the client starts after it.
        Config = CreateObject("Payment configuration", Transform).AddComponent<ConfigReader>();
        // Made before the forms because their confirm handlers are bound to this instance. Its
        // panel fields are still null at this point and are filled further down.
        Manager = GameObject.AddComponent<BuyAndSellCoinsManager>();

        var overview = Ui.Panel(canvas, "Finance overview", new Vector2(1100, 800)).At(Anchor.Center, Vector2.Zero);
        Ui.Text(overview, "FINANCE", Theme.TitleFontSize, Theme.Gold, bold: true, name: "Finance title").At(Anchor.Top, new Vector2(0, -40), new Vector2(900, 80));
        Ui.Image(overview, new Sprite(art.Coin), new Vector2(96), name: "Finance coin").At(Anchor.Top, new Vector2(-170, -190));
        _balance = Ui.Text(overview, "0", 96, Theme.GoldLight, TextAlign.Left, bold: true, name: "Finance coins")
            .At(Anchor.Top, new Vector2(110, -190), new Vector2(420, 110));
        // A long balance stays on one line and shrinks to fit its box rather than breaking in two.
        _balance.Wrap = false;
        _balance.ShrinkToFit = true;
        _parts = Ui.Text(overview, "", Theme.FontSize, Theme.TextMuted, name: "Finance coin parts").At(Anchor.Top, new Vector2(0, -300), new Vector2(1000, 44));
        Ui.Text(overview, "Buy coins with M-Pesa, and sell coins you bought or won back to your phone.", Theme.SmallFontSize, Theme.TextMuted,
            name: "Finance hint").At(Anchor.Top, new Vector2(0, -360), new Vector2(1000, 36));
        _checking = Ui.Text(overview, "", Theme.SmallFontSize, Theme.Gold, name: "Finance payments checked")
            .At(Anchor.Top, new Vector2(0, -400), new Vector2(1000, 36));
        // Passed to the phone form, which fills it; updateCoinsTextFinance does not touch this
        // label.
        var number = Ui.Text(overview, "", Theme.SmallFontSize, Theme.TextPrimary, TextAlign.Right, name: "Finance phone number")
            .At(Anchor.Top, new Vector2(-120, -452), new Vector2(560, 44));

        var buyForm = Form(canvas, "Buy coins form", "BUY COINS", "Amount to pay (KSh)", out var buyField, Manager.ToggleBuyCoinsSuccessful, "Buy coins confirm");
        // The 150 in the caption is plain text. The check uses BuyAndSellCoinsManager.MinimumSale,
        // so the two have to be changed together.
        var sellForm = Form(canvas, "Sell coins form", "SELL COINS", "Coins to sell (from 150)", out var sellField, Manager.ToggleSellCoinsSuccessful, "Sell coins confirm");

        // A form opens empty and takes the keyboard: an amount typed earlier never runs into the new one.
        void ShowForm(GameObject form)
        {
            // The overview and the forms take turns. Cancel brings the overview back, and so does
            // the manager when the field is empty, when a sale is refused for its amount, or once
            // the wait before a request has passed. After an unreadable amount, or a purchase
            // below 1, the form stays open.
            overview.GameObject.SetActive(false);
            form.SetActive(true);
            var field = form == buyForm ? buyField : sellField;
            field.SetTextWithoutNotify("");
            field.Focus();
        }
        var buttons = new Vector2(300, 96);
        Ui.Button(overview, "Buy coins", () => ShowForm(buyForm), buttons, ButtonStyle.Primary, "Buy coins button").At(Anchor.Bottom, new Vector2(-330, 150));
        Ui.Button(overview, "Sell coins", () => ShowForm(sellForm), buttons, ButtonStyle.Secondary, "Sell coins button").At(Anchor.Bottom, new Vector2(0, 150));
        Ui.Button(overview, "Ludo", Manager.ToggleLudoComingSoon, buttons, ButtonStyle.Secondary, "Ludo button").At(Anchor.Bottom, new Vector2(330, 150));
        Ui.Button(overview, "Back", Close, new Vector2(240, 80), ButtonStyle.Danger, "Finance back button").At(Anchor.Bottom, new Vector2(0, 40));
        // Must come before the next button, which binds to Phone.Open.
        Phone = PhoneForm(canvas, overview.GameObject, number, backend);
        Ui.Button(overview, "Change number", Phone.Open, new Vector2(260, 60), ButtonStyle.Secondary, "Change phone button", Theme.SmallFontSize)
            .At(Anchor.Top, new Vector2(300, -444));

        foreach (var form in new[] { buyForm, sellForm })
        {
            // A separate Cancel is made for each form, since the loop variable is new on every
            // pass. It leaves the typed amount alone because ShowForm clears the field at the next
            // opening.
            void Cancel()
            {
                form.SetActive(false);
                overview.GameObject.SetActive(true);
            }
            var cancel = Ui.Button(form.GetComponent<RectTransform>()!, "Cancel", Cancel, new Vector2(260, 90), ButtonStyle.Danger, form.Name + " cancel");
            cancel.At(Anchor.Bottom, new Vector2(160, 50));
            var keys = form.AddComponent<DialogKeys>();
            // The same handler as the form's Confirm button, so Enter and a click go through the
            // same checks.
            Action confirm = form == buyForm ? Manager.ToggleBuyCoinsSuccessful : Manager.ToggleSellCoinsSuccessful;
            // Enter reaches a form the loading panel covers; a request under way is not asked again.
            keys.Confirm = () =>
            {
                // The loading panel is looked up when the key is pressed, because it is not yet
                // assigned when this handler is made. The pattern lets the key through when the
                // panel is hidden or unset, and blocks it only while the panel is active.
                if (Manager.loadingScreen is not { ActiveSelf: true }) confirm();
            };
            keys.Close = Cancel;
        }
        var confirmation = PurchaseConfirmation(canvas, out var question);

        // Stretched over the whole canvas, so its zero size does not matter. The manager shows it
        // before its four-second wait, and it is hidden again by the success, failure or
        // unknown-outcome sequence.
        var loading = Ui.Panel(canvas, "Loading screen", Vector2.Zero, Theme.Backdrop, cornerRadius: 0, shadow: false);
        loading.RectTransform.StretchToParent();
        var loadingCard = Ui.Panel(loading, "Loading card", new Vector2(620, 220)).At(Anchor.Center, Vector2.Zero);
        Ui.Text(loadingCard, "Please wait…", Theme.LargeFontSize, Theme.TextPrimary, bold: true, name: "Loading text").At(Anchor.Center, new Vector2(0, 20), new Vector2(560, 60));
        Ui.Text(loadingCard, "Talking to M-Pesa", Theme.SmallFontSize, Theme.TextMuted, name: "Loading hint").At(Anchor.Center, new Vector2(0, -40), new Vector2(560, 40));

        // Success for a purchase means that the payment was started, not that coins have arrived;
        // those appear when the client next refreshes the balance.
        var bought = Banner(canvas, "Buy coins successful", "Check your phone to approve the payment", Theme.Success);
        var sold = Banner(canvas, "Sell coins successful", "Coins sold: the money is on its way", Theme.Success);
        var notice = Ui.Panel(canvas, "Notification", new Vector2(900, 130), Theme.SurfaceRaised).At(Anchor.Top, new Vector2(0, -60));
        notice.OutlineColor = Theme.Gold;
        var noticeText = Ui.Text(notice, "", Theme.FontSize + 4, Theme.TextPrimary, bold: true, name: "Notification text").Stretch(16);
        var ludo = Banner(canvas, "Ludo coming soon", "Ludo is coming soon!", Theme.Gold);

        // Despite their names, financeText, buyCoinsText and sellCoinsText hold whole panels,
        // which the manager switches on and off. It skips a reference that is null without
        // complaint, so a panel forgotten here simply never appears.
        Manager.financeText = overview.GameObject;
        Manager.buyCoinsText = buyForm;
        Manager.sellCoinsText = sellForm;
        Manager.buyCoinsInputField = buyField;
        Manager.sellCoinsInputField = sellField;
        Manager.loadingScreen = loading.GameObject;
        Manager.buyCoinsSuccessful = bought;
        Manager.sellCoinsSuccessful = sold;
        Manager.notification = notice.GameObject;
        Manager.notificationText = noticeText;
        Manager.ludoComingSoon = ludo;
        Manager.buyConfirmation = confirmation;
        Manager.buyConfirmationText = question;
        // Panels are built active and hidden together here, which leaves the overview as the first
        // thing seen. The phone form is absent from the list because PhoneForm hides it itself.
        foreach (var hidden in new[] { buyForm, sellForm, confirmation, loading.GameObject, bought, sold, notice.GameObject, ludo }) hidden.SetActive(false);

        // Added once the reader exists and the manager has its panels. The manager does not use
        // this property but searches the world for the client at each request.
        Client = GameObject.AddComponent<MpesaIntergrations>();
        Client.buyAndSellCoinsManager = Manager;
        Client.backend = backend;
        Client.CoinsRefreshed += updateCoinsTextFinance;
        GameManager.Instance.coinsTextFinance = _balance.GameObject;
        // Draws the figures already known without waiting for a refresh. It reads Client, so it
        // cannot move above the client's creation.
        updateCoinsTextFinance();
    }

    private static GameObject Form(Canvas canvas, string name, string title, string caption, out InputField field, Action confirm, string confirmName)
    {
        var form = Ui.Panel(canvas, name, new Vector2(900, 560)).At(Anchor.Center, Vector2.Zero);
        Ui.Text(form, title, Theme.LargeFontSize + 8, Theme.Gold, bold: true, name: name + " title").At(Anchor.Top, new Vector2(0, -40), new Vector2(800, 70));
        Ui.Text(form, caption, Theme.FontSize, Theme.TextMuted, name: name + " caption").At(Anchor.Top, new Vector2(0, -150), new Vector2(800, 44));
        // Nine characters allow at most 999999999, which is below the 32-bit limit of 2147483647,
        // so a typed amount cannot be too large for the manager to read.
        field = Ui.InputField(form, "Amount", new Vector2(520, 96), InputContentType.IntegerNumber, characterLimit: 9, name: name + " field");
        field.At(Anchor.Top, new Vector2(0, -250));
        // Placed left of centre to leave room for the Cancel button that Build adds at the
        // mirrored position.
        Ui.Button(form, "Confirm", confirm, new Vector2(260, 90), ButtonStyle.Primary, confirmName).At(Anchor.Bottom, new Vector2(-160, 50));
        return form.GameObject;
    }

    /// <summary>The question before a payment prompt: what is paid, what it buys, and where the prompt goes.</summary>
    private GameObject PurchaseConfirmation(Canvas canvas, out Text question)
    {
        // The layer holds both the backdrop and the panel, so the manager shows or hides the whole
        // question by switching this one object.
        var layer = Ui.Element(canvas, "Buy coins confirmation").Stretch();
        Ui.Backdrop(layer, "Buy coins confirmation backdrop");
        var panel = Ui.Panel(layer, "Buy coins confirmation panel", new Vector2(900, 480)).At(Anchor.Center, Vector2.Zero);
        panel.OutlineWidth = Theme.OutlineWidth;
        panel.OutlineColor = Theme.Gold.WithAlpha(0.55f);
        Ui.Text(panel, "Confirm the payment", Theme.LargeFontSize, Theme.Gold, bold: true, name: "Buy coins confirmation title").At(Anchor.Top, new Vector2(0, -40), new Vector2(800, 60));
        question = Ui.Text(panel, "", Theme.LargeFontSize + 8, Theme.TextPrimary, bold: true, name: "Buy coins confirmation text").At(Anchor.Top, new Vector2(0, -140), new Vector2(820, 80));
        // Given to the manager directly, unlike the question text, which goes back to Build
        // through the out parameter. The manager writes both just before it shows the layer.
        Manager.buyConfirmationHint = Ui.Text(panel, "", Theme.SmallFontSize, Theme.TextMuted, name: "Buy coins confirmation hint")
            .At(Anchor.Top, new Vector2(0, -235), new Vector2(820, 44));
        MenuUi.FooterButton(panel, "Pay", Manager.ConfirmPurchase, "Buy coins pay", FooterPlace.Left);
        MenuUi.FooterButton(panel, "Back", Manager.CancelPurchase, "Buy coins back", FooterPlace.Right, ButtonStyle.Secondary);
        var keys = layer.GameObject.AddComponent<DialogKeys>();
        // A second press sends nothing more: the manager clears the pending amount before its
        // first wait and returns at once when there is none.
        keys.Confirm = Manager.ConfirmPurchase;
        keys.Close = Manager.CancelPurchase;
        return layer.GameObject;
    }

    /// <summary>The form that changes the M-Pesa number: the nine digits after +254 and the account's password.</summary>
    private static PhoneNumberForm PhoneForm(Canvas canvas, GameObject overview, Text number, IGameBackend? backend)
    {
        var panel = Ui.Panel(canvas, "Phone number form", new Vector2(900, 640)).At(Anchor.Center, Vector2.Zero);
        var form = panel.GameObject.AddComponent<PhoneNumberForm>();
        Ui.Text(panel, "M-PESA NUMBER", Theme.LargeFontSize + 8, Theme.Gold, bold: true, name: "Phone number form title").At(Anchor.Top, new Vector2(0, -40), new Vector2(800, 70));
        Ui.Text(panel, "Your phone number", Theme.SmallFontSize, Theme.TextMuted, TextAlign.Left, bold: true, name: "Phone number caption")
            .At(Anchor.Top, new Vector2(0, -135), new Vector2(620, 30));
        var prefix = Ui.Panel(panel, "Phone number prefix", new Vector2(120, 72), Theme.Slate, Theme.SmallCornerRadius, shadow: false).At(Anchor.Top, new Vector2(-250, -169));
        // The country prefix is a fixed label beside the field, so the player types only the
        // digits that follow it.
        Ui.Text(prefix, "+" + PhoneNumbers.CountryPrefix, Theme.FontSize, Theme.TextMuted, name: "Phone number prefix text");
        form.numberField = Ui.InputField(panel, "712345678", new Vector2(490, 72), InputContentType.IntegerNumber, 10, "Phone number field").At(Anchor.Top, new Vector2(65, -169));
        form.passwordField = MenuUi.Field(panel, "Phone password field", "Your password", "The password of your account", 270, InputContentType.Password, 100);
        form.message = MenuUi.Message(panel, "Phone number message", 400, Theme.Danger, width: 800);
        MenuUi.FooterButton(panel, "Save", form.Save, "Phone number save", FooterPlace.Left);
        MenuUi.FooterButton(panel, "Cancel", form.Close, "Phone number cancel", FooterPlace.Right, ButtonStyle.Secondary);
        var keys = panel.GameObject.AddComponent<DialogKeys>();
        keys.Confirm = form.Save;
        keys.Close = form.Close;
        keys.FirstField = form.numberField;
        form.form = panel.GameObject;
        form.overview = overview;
        form.shownNumber = number;
        form.backend = backend;
        // Called after the label and the backend are assigned, so that the overview has its number
        // line before the form is first opened.
        form.ShowNumber();
        panel.GameObject.SetActive(false);
        return form;
    }

    /// <summary>
    /// Returns the banner still active; Build hides it with the other panels, and the manager later
    /// shows it for a short, fixed time.
    /// </summary>
    private static GameObject Banner(Canvas canvas, string name, string message, Color outline)
    {
        var banner = Ui.Panel(canvas, name, new Vector2(900, 150), Theme.SurfaceRaised).At(Anchor.Center, Vector2.Zero);
        banner.OutlineColor = outline;
        Ui.Text(banner, message, Theme.LargeFontSize, Theme.TextPrimary, bold: true, name: name + " text").Stretch(16);
        return banner.GameObject;
    }
}
