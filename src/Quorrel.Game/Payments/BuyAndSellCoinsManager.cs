using System.Globalization;
using Quorrel.Engine;
using Quorrel.Engine.UI;
using Quorrel.Game.State;

namespace Quorrel.Game.Payments;

/// <summary>
/// The finance screen's forms: checks the amount typed, asks the player to confirm a payment ("KSh X for
/// Y coins"), shows the loading panel, hands the request to the mobile-money client and shows what it
/// reports back, with the reason of a failure, each step after the screen's fixed waits on the engine
/// clock. The balance itself is refreshed by the client's polling.
/// </summary>
public sealed class BuyAndSellCoinsManager : Behaviour
{
    public const int MinimumSale = 150;

    public const string EmptyFieldNotice = "Field cannot be empty!";
    public const string BelowOneNotice = "Amount cannot be below $1!";
    public const string InsufficientNotice = "Insufficient coins to sell";
    public const string MinimumSaleNotice = "sell amount is from 150 coins";
    public const string FailedNotice = "Request Failed!";

    /// <summary>Our notice when the server's answer could not be read (too large): the request may well have gone through.</summary>
    public const string OutcomeUnknownNotice = "Request sent. Your balance will update shortly.";

    /// <summary>A failure with its reason stays long enough to be read.</summary>
    public const float FailureReasonSeconds = 6f;

    public GameObject? financeText;
    public GameObject? buyCoinsText;
    public GameObject? sellCoinsText;
    public InputField? buyCoinsInputField;
    public InputField? sellCoinsInputField;
    public GameObject? loadingScreen;
    public GameObject? buyCoinsSuccessful;
    public GameObject? sellCoinsSuccessful;
    public GameObject? notification;
    public Text? notificationText;
    public GameObject? ludoComingSoon;
    /// <summary>The question before a payment prompt is sent, and its text.</summary>
    public GameObject? buyConfirmation;
    public Text? buyConfirmationText;
    /// <summary>Where the prompt goes, under the question.</summary>
    public Text? buyConfirmationHint;

    /// <summary>The amount the open confirmation asks about; null while none is open.</summary>
    private int? _confirming;

    public void ToggleBuyCoinsSuccessful() => OnMainThread(ConfirmPurchaseAsync);

    public void ToggleSellCoinsSuccessful() => OnMainThread(ConfirmSaleAsync);

    public void ToggleLudoComingSoon() => OnMainThread(LudoComingSoonAsync);

    public Task LipaNaMpesa(int amount, string? phnm) =>
        World.FindObjectOfType<MpesaIntergrations>() is { } client ? client.LipaNaMpesaRequest(amount, phnm) : Task.CompletedTask;

    public Task Withdraw(int amount, string? phnm) =>
        World.FindObjectOfType<MpesaIntergrations>() is { } client ? client.WithdrawRequest(amount, phnm) : Task.CompletedTask;

    public void SuccessfulBuyRequest() => OnMainThread(() => SuccessAsync(buyCoinsSuccessful, "Coins purchased initiated successfully!"));

    public void SuccessfulSellRequest() => OnMainThread(() => SuccessAsync(sellCoinsSuccessful, "Coins sold successfully"));

    public void FailedRequest() => FailedRequest(null);

    /// <summary>The request failed; <paramref name="reason"/>, when known, says why in the player's words.</summary>
    public void FailedRequest(string? reason) => OnMainThread(() => FailedAsync(reason));

    /// <summary>The confirmation's "Pay": the prompt goes out for the amount it showed.</summary>
    public void ConfirmPurchase() => OnMainThread(PayAsync);

    /// <summary>The confirmation's "Back": nothing is sent, the buy form stays with its amount.</summary>
    public void CancelPurchase()
    {
        _confirming = null;
        buyConfirmation?.SetActive(false);
    }

    /// <summary>The question shown before a payment: what is paid and what it buys.</summary>
    public static string PurchaseQuestion(int amount) =>
        $"KSh {Grouped(amount)} for {Grouped((long)amount * GameCatalogue.Shared.CoinsPerCurrencyUnit)} coins";

    /// <summary>The line under the question: the phone the prompt goes to.</summary>
    public static string PromptDestination(string? phone) => PhoneNumbers.Display(phone) is { } shown
        ? $"M-Pesa then asks {shown} to approve the payment."
        : "M-Pesa then asks your phone to approve the payment.";

    private static string Grouped(long n) => n.ToString("#,0", CultureInfo.InvariantCulture).Replace(',', ' ');

    /// <summary>The request went out but its answer could not be read: the loading panel closes and the polling shows the truth.</summary>
    public void OutcomeUnknown() => OnMainThread(OutcomeUnknownAsync);

    /// <summary>
    /// Starts a sequence (from the main thread) with the world's context current, so that every await
    /// in it resumes on the main thread whoever called: a button during a frame, or a host between frames.
    /// </summary>
    private void OnMainThread(Func<Task> sequence)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(World.SyncContext);
        try
        {
            _ = sequence();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private async Task ConfirmPurchaseAsync()
    {
        var text = buyCoinsInputField?.Text ?? "";
        if (text.Length == 0)
        {
            Log.Info(EmptyFieldNotice);
            buyCoinsText?.SetActive(false);
            financeText?.SetActive(true);
            await NoticeAsync(EmptyFieldNotice, 2.0f);
            return;
        }
        if (!TryReadWholeNumber(text, out var amount)) return;
        if (amount > 0)
        {
            // Nothing goes to the phone before the player has seen what it costs and what it buys.
            _confirming = amount;
            if (buyConfirmationText is not null) buyConfirmationText.Value = PurchaseQuestion(amount);
            if (buyConfirmationHint is not null) buyConfirmationHint.Value = PromptDestination(GameManager.Instance.phoneNumber);
            buyConfirmation?.SetActive(true);
            return;
        }
        Log.Info("Amount cannot be below $1");
        await NoticeAsync(BelowOneNotice, 2.0f);
    }

    private async Task PayAsync()
    {
        if (_confirming is not { } amount) return;
        _confirming = null;
        buyConfirmation?.SetActive(false);
        loadingScreen?.SetActive(true);
        await Delay(4.0f);
        buyCoinsText?.SetActive(false);
        financeText?.SetActive(true);
        if (World.FindObjectOfType<MpesaIntergrations>() is null)
        {
            Log.Error("MpesaIntergrations instance not found.");
            FailedRequest();
            return;
        }
        await LipaNaMpesa(amount, GameManager.Instance.phoneNumber);
    }

    private async Task ConfirmSaleAsync()
    {
        var text = sellCoinsInputField?.Text ?? "";
        if (text.Length == 0)
        {
            Log.Info(EmptyFieldNotice);
            sellCoinsText?.SetActive(false);
            financeText?.SetActive(true);
            await NoticeAsync(EmptyFieldNotice, 2.0f);
            return;
        }
        if (!TryReadWholeNumber(text, out var coins)) return;
        if (coins > GameManager.Instance.coinsCount || coins < MinimumSale)
        {
            Log.Info(InsufficientNotice);
            sellCoinsText?.SetActive(false);
            financeText?.SetActive(true);
            await NoticeAsync(InsufficientNotice, 2.0f);
            await Delay(1.0f);
            await NoticeAsync(MinimumSaleNotice, 4.0f);
            return;
        }
        loadingScreen?.SetActive(true);
        await Delay(4.0f);
        sellCoinsText?.SetActive(false);
        financeText?.SetActive(true);
        if (World.FindObjectOfType<MpesaIntergrations>() is null)
        {
            Log.Error("MpesaIntergrations instance not found. Assign before selling");
            FailedRequest();
            return;
        }
        await Withdraw(coins, GameManager.Instance.phoneNumber);
    }

    private async Task SuccessAsync(GameObject? panel, string logLine)
    {
        loadingScreen?.SetActive(false);
        panel?.SetActive(true);
        await Delay(0.4f);
        panel?.SetActive(false);
        Log.Info(logLine);
    }

    private async Task FailedAsync(string? reason)
    {
        await Delay(2.0f);
        loadingScreen?.SetActive(false);
        if (reason is null) await NoticeAsync(FailedNotice, 1.0f);
        else await NoticeAsync(FailedNotice + " " + reason, FailureReasonSeconds);
        Log.Info("Failed Request");
    }

    private async Task OutcomeUnknownAsync()
    {
        await Delay(2.0f);
        loadingScreen?.SetActive(false);
        await NoticeAsync(OutcomeUnknownNotice, 2.0f);
    }

    private async Task LudoComingSoonAsync()
    {
        ludoComingSoon?.SetActive(true);
        await Delay(3.0f);
        ludoComingSoon?.SetActive(false);
    }

    private async Task NoticeAsync(string message, float seconds)
    {
        notification?.SetActive(true);
        if (notificationText is not null) notificationText.Value = message;
        await Delay(seconds);
        notification?.SetActive(false);
    }

    /// <summary>A decimal whole number that fits 32 bits; anything else is logged and ends the handler without a notice.</summary>
    private bool TryReadWholeNumber(string text, out int value)
    {
        if (int.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
                CultureInfo.InvariantCulture, out value)) return true;
        Log.Error($"The amount '{text}' is not a whole number.");
        return false;
    }
}
