using System.Collections;
using System.Globalization;
using System.Text.Json;
using Quorrel.Contracts.Backend;
using Quorrel.Contracts.Records;
using Quorrel.Engine;
using Quorrel.Game.Online;
using Quorrel.Game.State;
using Quorrel.Services.Backend;

namespace Quorrel.Game.Payments;

/// <summary>
/// The finance screen's mobile-money client: it turns the screen's buy and sell requests into the
/// server's four payment functions and keeps the local balance in step by reading it every
/// <see cref="checkInterval"/> seconds. The game never adds bought coins itself: the server credits
/// them when the payment is made, and the next read shows them. A sale's coins are taken by the
/// server with the payout; the game shows the balance the server answers.
/// </summary>
public sealed class MpesaIntergrations : Behaviour
{
    public const string FailedTokenText = "Failed to retrieve LipaNaMpesa access token.";
    public const string ErrorPrefix = "Opps Something went wrong: ";

    public BuyAndSellCoinsManager? buyAndSellCoinsManager;
    public float checkInterval = 10.0f;
    public ConfigReader? config;

    /// <summary>The backend; the world's <see cref="IGameBackend"/> service unless set.</summary>
    public IGameBackend? backend;

    /// <summary>The part of the balance that may be sold, as the last read found it.</summary>
    public int withdrawableCoins;

    /// <summary>How many of the player's payments the server is still checking with the provider, as the last read found it.</summary>
    public int paymentsBeingChecked;

    /// <summary>Raised when a read or a sale changed the shown balance: the menu's and the finance screen's coin texts refresh.</summary>
    public event Action? CoinsRefreshed;

    /// <summary>Null while nobody is logged in (an offline game): every call then fails as a backend error would.</summary>
    private IGameBackend? Backend => backend ??= World.Services.Get<IGameBackend>();

    protected override void Start()
    {
        config = World.FindObjectOfType<ConfigReader>(includeInactive: true);
        if (config is null)
        {
            Log.Error("Config object not found in the scene.");
            return;
        }
        if (buyAndSellCoinsManager is null)
        {
            Log.Error("Assign the Buy and Sell Manager Script");
            return;
        }
        _ = GetLipaNaMpesaAccessToken();
        _ = GetB2cToken();
        StartRoutine(CheckCoinsPeriodically());
    }

    public async Task<string?> GetLipaNaMpesaAccessToken() => (await TokenAsync(CloudFunctionNames.LipaNaMpesaToken)).Token;

    public async Task<string?> GetB2cToken() => (await TokenAsync(CloudFunctionNames.GetB2cToken)).Token;

    public async Task LipaNaMpesaRequest(int amount, string? phoneNumber)
    {
        switch (await PaymentRequestAsync(TokenAsync(CloudFunctionNames.LipaNaMpesaToken), CloudFunctionNames.LipaNaMpesaRequest, "partyA", amount, phoneNumber))
        {
            case { FunctionResultTooLarge: true }:
                Log.Info("LipaNaMpesaRequest: the function's result was too large to be sent.");
                buyAndSellCoinsManager?.OutcomeUnknown();
                break;
            case { } result:
                Log.Info("LipaNaMpesaRequest sent: request " + Field(result.FunctionResult, "Request"));
                buyAndSellCoinsManager?.SuccessfulBuyRequest();
                OpenPhonePage(Field(result.FunctionResult, "PhonePage"));
                break;
        }
    }

    public async Task WithdrawRequest(int amount, string? phoneNumber)
    {
        switch (await PaymentRequestAsync(TokenAsync(CloudFunctionNames.GetB2cToken), CloudFunctionNames.GetBToken, "partyB", amount, phoneNumber))
        {
            case { FunctionResultTooLarge: true }:
                Log.Info("GetBToken: the function's result was too large to be sent.");
                buyAndSellCoinsManager?.OutcomeUnknown();
                UpdateCoins();
                break;
            case { } result:
                Log.Info("GetBToken sent: request " + Field(result.FunctionResult, "Request"));
                buyAndSellCoinsManager?.SuccessfulSellRequest();
                // The server took the coins with the payout; show the balance it answers.
                ShowServerBalance(result.FunctionResult);
                break;
        }
    }

    /// <summary>
    /// Opens the player's sandbox phone, where the prompt waits, when the server plays the payment
    /// provider itself on this computer (it names the page then). The address is the phone's key:
    /// it goes to the browser only, never to the log.
    /// </summary>
    private void OpenPhonePage(string? page)
    {
        if (page is null) return;
        if (World.Services.Get<Quorrel.Engine.Platform.IUrlOpener>()?.Open(page) == true) Log.Info("Opened the sandbox phone's page");
        else Log.Info("The sandbox phone's page could not be opened");
    }

    private static string? Field(JsonElement? result, string name) =>
        result is { ValueKind: JsonValueKind.Object } answer && answer.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString() : null;

    /// <summary>
    /// A purchase or payout request with the token it needs; the function's result, or null after a failure
    /// (no token, a backend error), which the screen has been told of with its reason.
    /// </summary>
    private async Task<ExecuteFunctionResult?> PaymentRequestAsync(Task<(string? Token, BackendError? Error)> token, string function, string partyKey,
        int amount, string? phoneNumber)
    {
        var sale = function == CloudFunctionNames.GetBToken;
        var (authtoken, tokenError) = await token;
        if (authtoken is null)
        {
            Log.Info(FailedTokenText);
            buyAndSellCoinsManager?.FailedRequest(tokenError is null ? null : PaymentFailureText.For(tokenError, phoneNumber, sale));
            return null;
        }
        var outcome = await CallAsync(function, new Dictionary<string, object?>
        {
            ["amount"] = amount,
            ["phoneNumber"] = phoneNumber,
            ["authtoken"] = authtoken,
            [partyKey] = phoneNumber,
        });
        if (outcome.Error is { } error)
        {
            buyAndSellCoinsManager?.FailedRequest(PaymentFailureText.For(error, phoneNumber, sale));
            Log.Info(ErrorPrefix + error.GenerateErrorReport());
            return null;
        }
        return outcome.Result;
    }

    /// <summary>Starts one balance read and returns at once.</summary>
    public void UpdateCoins() => _ = ReadCoinsAsync();

    public IEnumerator CheckCoinsPeriodically()
    {
        while (true)
        {
            UpdateCoins();
            yield return new WaitForSeconds(checkInterval);
        }
    }

    private async Task ReadCoinsAsync()
    {
        await Delay(0.3f);
        var (data, failure) = Backend is { } backendNow
            ? await backendNow.GetUserDataAsync(new GetUserDataRequest { PlayFabId = backendNow.PlayFabId })
            : (null, GameBackendCalls.NotLoggedIn);
        if (!this.Exists()) return;
        if (failure is not null)
        {
            Log.Info("Data updated error " + failure.ErrorMessage);
            return;
        }
        var state = GameManager.Instance;
        if (data!.Data.TryGetValue(RecordKeys.Coins, out var coins) && int.TryParse(coins.Value, NumberStyles.None, CultureInfo.InvariantCulture, out var balance))
        {
            state.coinsCount = balance;
            withdrawableCoins = data.Data.TryGetValue(RecordKeys.WithdrawableCoins, out var part)
                && int.TryParse(part.Value, NumberStyles.None, CultureInfo.InvariantCulture, out var w) ? w : 0;
            paymentsBeingChecked = data.Data.TryGetValue(RecordKeys.PaymentsBeingChecked, out var checking)
                && int.TryParse(checking.Value, NumberStyles.None, CultureInfo.InvariantCulture, out var c) ? c : 0;
            CoinsRefreshed?.Invoke();
        }
        else if (!data.Data.ContainsKey(RecordKeys.Coins))
        {
            state.coinsCount = 0;
        }
    }

    private void ShowServerBalance(JsonElement? result)
    {
        if (result is not { ValueKind: JsonValueKind.Object } answer) return;
        if (answer.TryGetProperty("Coins", out var coins) && int.TryParse(coins.GetString(), NumberStyles.None, CultureInfo.InvariantCulture, out var balance))
            GameManager.Instance.coinsCount = balance;
        if (answer.TryGetProperty("WithdrawableCoins", out var part) && int.TryParse(part.GetString(), NumberStyles.None, CultureInfo.InvariantCulture, out var w))
            withdrawableCoins = w;
        CoinsRefreshed?.Invoke();
    }

    /// <summary>A token function's token, or none with the backend's error when there was one.</summary>
    private async Task<(string? Token, BackendError? Error)> TokenAsync(string function)
    {
        var outcome = await CallAsync(function, new Dictionary<string, object?> { ["inputValue"] = "Test" });
        if (outcome.Error is { } error)
        {
            Log.Info(ErrorPrefix + error.GenerateErrorReport());
            return (null, error);
        }
        if (outcome.Result!.FunctionResultTooLarge == true) return (null, null);
        return (TokenDecoding.Decode(outcome.Result.FunctionResult), null);
    }

    private async Task<(ExecuteFunctionResult? Result, BackendError? Error)> CallAsync(string function, Dictionary<string, object?> parameter)
    {
        if (Backend is not { } backendNow) return (null, GameBackendCalls.NotLoggedIn);
        return await backendNow.ExecuteFunctionAsync(new ExecuteFunctionRequest
        {
            Entity = backendNow.Entity,
            FunctionName = function,
            FunctionParameter = parameter,
            GeneratePlayStreamEvent = true,
        });
    }
}
