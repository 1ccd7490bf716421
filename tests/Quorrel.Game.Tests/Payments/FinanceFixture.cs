using Quorrel.Engine.Headless;
using Quorrel.Game.Payments;
using Quorrel.Game.State;

namespace Quorrel.Game.Tests.Payments;

/// <summary>
/// The finance screen alone in a headless world on the virtual clock, against <see cref="FakeGameBackend"/>.
/// The forms are filled and confirmed inside the world, as its frames do.
/// </summary>
public sealed class FinanceFixture
{
    public FinanceFixture(int coins = 1000, string? phone = "254712345678")
    {
        Host = new HeadlessHost();
        Gm.coinsCount = coins;
        Gm.phoneNumber = phone;
        Backend = new FakeGameBackend(() => Host.World.Time.Time) { Coins = coins, Withdrawable = coins };
        Screen = FinanceScreen.Open(Host.World, Backend);
        Host.Frames(2);
    }

    public HeadlessHost Host { get; }
    public GameManager Gm => GameManager.Of(Host.World);
    public FakeGameBackend Backend { get; }
    public FinanceScreen Screen { get; }
    public BuyAndSellCoinsManager Manager => Screen.Manager;
    public double Now => Host.World.Time.Time;

    /// <summary>The notice shown now, or null.</summary>
    public string? Notice => Manager.notification!.ActiveSelf ? Manager.notificationText!.Value : null;

    public bool Loading => Manager.loadingScreen!.ActiveSelf;

    /// <summary>Types an amount in the buy form and confirms it; <paramref name="pay"/> also answers the question that follows with "Pay".</summary>
    public void Buy(string amount, bool pay = true)
    {
        using var inWorld = Host.World.Enter();
        Manager.buyCoinsText!.SetActive(true);
        Manager.financeText!.SetActive(false);
        Typed(Manager.buyCoinsInputField!, amount);
        Manager.ToggleBuyCoinsSuccessful();
        if (pay && Asking is not null) Manager.ConfirmPurchase();
    }

    /// <summary>The question shown before a payment, or null.</summary>
    public string? Asking => Manager.buyConfirmation!.ActiveSelf ? Manager.buyConfirmationText!.Value : null;

    public void Sell(string coins)
    {
        using var inWorld = Host.World.Enter();
        Manager.sellCoinsText!.SetActive(true);
        Manager.financeText!.SetActive(false);
        Typed(Manager.sellCoinsInputField!, coins);
        Manager.ToggleSellCoinsSuccessful();
    }

    /// <summary>Puts text in a field as if any characters could be typed (the screen's fields take digits only).</summary>
    private static void Typed(Quorrel.Engine.UI.InputField field, string text)
    {
        field.ContentType = Quorrel.Engine.UI.InputContentType.Standard;
        field.CharacterLimit = 0;
        field.Text = text;
    }

    /// <summary>Records what <paramref name="probe"/> reads every frame for <paramref name="seconds"/>, as (time, value) changes.</summary>
    public List<(double At, T Value)> Watch<T>(Func<T> probe, double seconds)
    {
        var start = Now;
        var changes = new List<(double, T)> { (0, probe()) };
        while (Now - start < seconds)
        {
            Host.Frames();
            var value = probe();
            if (!EqualityComparer<T>.Default.Equals(value, changes[^1].Item2)) changes.Add((Now - start, value));
        }
        return changes;
    }
}
