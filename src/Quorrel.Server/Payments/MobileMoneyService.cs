using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Microsoft.EntityFrameworkCore;
using Quorrel.Contracts.Backend;
using Quorrel.Contracts.Content;
using Quorrel.Contracts.Records;
using Quorrel.Server.Accounts;
using Quorrel.Server.CloudFunctions;
using Quorrel.Server.Economy;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Payments;

/// <summary>
/// Buying coins by payment prompt and selling them for a payout. Each request is written, with its
/// own id and callback token, before the provider hears of it. A purchase credits nothing until the
/// provider's result says it was paid. A sale debits the withdrawable coins in the same transaction
/// that records the payout and pays only to the phone the account registered with; it is refunded
/// when the provider refuses it or is certainly not reached, or later reports that it failed. A
/// request whose answer did not come (the provider may have taken it) stays pending for the
/// provider's result or the reconciler.
/// </summary>
public sealed partial class MobileMoneyService(QuorrelDbContext db, WriteGate gate, Catalogue catalogue, TimeProvider clock, PaymentOptions options,
    SandboxExposure exposure, DarajaClient provider, PaymentHandles handles, CallbackAddresses callbacks, PaymentSettlement settlement,
    IHostApplicationLifetime lifetime, ILogger<MobileMoneyService> log)
{
    /// <summary>
    /// Once a request is written, the talk with the provider runs to its end (within the provider
    /// time-out) even when the caller goes away: only the server's own stop cuts it short.
    /// </summary>
    private CancellationToken Unattended => lifetime.ApplicationStopping;

    public const int MinimumSaleCoins = 150;
    public const int MaximumPromptAmount = 250_000;

    /// <summary>The smallest payout the provider makes, in currency units.</summary>
    public const int MinimumPayoutAmount = 10;

    /// <summary>The token functions' answer: the shape of the provider's token answer, holding a handle instead of its token.</summary>
    public sealed record HandleAnswer(
        [property: JsonPropertyName("access_token")] string AccessToken,
        [property: JsonPropertyName("expires_in")] int ExpiresIn);

    /// <summary>A prompt on its way; <c>PhonePage</c> is the player's own sandbox phone, when the server plays the provider itself.</summary>
    public sealed record PromptSent(string Request, string CustomerMessage, string? PhonePage = null);
    public sealed record PayoutAccepted(string Request, string Coins, string WithdrawableCoins);

    /// <summary>A payout written with its debit, before the provider hears of it.</summary>
    internal sealed record RecordedPayout(PaymentRequest Request, string CallbackToken, WalletChange Debit);

    public HandleAnswer IssueHandle(Caller caller, string kind) =>
        new(handles.Issue(caller.PlayerId, kind), (int)handles.Lifetime.TotalSeconds);

    public async Task<PromptSent> RequestPaymentAsync(Caller caller, int amount, string phone, string handle, CancellationToken cancellation)
    {
        if (amount < 1 || amount > MaximumPromptAmount)
            throw new CloudFunctionRefusal(CloudFunctionErrors.InvalidParameter,
                string.Create(CultureInfo.InvariantCulture, $"The amount must be a whole number from 1 to {MaximumPromptAmount}."));
        RequirePhone(phone, "phoneNumber");
        RequireHandle(handle, caller, PaymentKinds.Purchase);

        var (request, token) = await RecordPurchaseAsync(caller, amount, phone, cancellation);
        ProviderAcceptance accepted;
        try
        {
            accepted = await provider.StkPushAsync(amount, phone, callbacks.For(CallbackKind.PromptResult, token), "Quorrel", Unattended);
        }
        catch (ProviderFailure failure) when (!failure.MayHaveArrived)
        {
            await settlement.CloseUnsentAsync(request.Id, failure.Message, Unattended);
            log.LogWarning("Payment prompt {Request} for player {PlayerId} was not sent: {Reason}", request.Id, caller.PlayerId, failure.Message);
            throw new CloudFunctionRefusal(PaymentErrors.ProviderUnavailable, "The payment provider did not take the prompt; nothing was charged.");
        }
        catch (ProviderFailure failure)
        {
            log.LogWarning("Payment prompt {Request} for player {PlayerId} got no answer ({Reason}); it stays pending for its result",
                request.Id, caller.PlayerId, failure.Message);
            return new PromptSent(request.Id, "The payment provider is slow to answer: if a prompt reaches your phone, approve it to buy the coins.");
        }
        await settlement.RememberProviderIdAsync(request.Id, accepted.ProviderRequestId, Unattended);
        log.LogInformation("Payment prompt {Request} of {Amount} sent for player {PlayerId}", request.Id, amount, caller.PlayerId);
        return new PromptSent(request.Id, "Approve the prompt on your phone to buy the coins.");
    }

    /// <summary>Writes a pending purchase with its token: the step before the prompt goes out.</summary>
    internal async Task<(PaymentRequest Request, string CallbackToken)> RecordPurchaseAsync(Caller caller, int amount, string phone, CancellationToken cancellation)
    {
        var coins = checked((long)amount * catalogue.CoinsPerCurrencyUnit);
        var (request, token) = NewRequest(caller.PlayerId, PaymentKinds.Purchase, amount, coins, phone);
        await db.InWriteTransactionAsync(gate, async () =>
        {
            db.PaymentRequests.Add(request);
            await db.SaveChangesAsync(cancellation);
            return true;
        }, cancellation);
        return (request, token);
    }

    public async Task<PayoutAccepted> RequestPayoutAsync(Caller caller, int coins, string handle, string? partyB, CancellationToken cancellation)
    {
        var (request, token, debit) = await RecordPayoutAsync(caller, coins, handle, partyB, cancellation);
        ProviderAcceptance accepted;
        try
        {
            accepted = await provider.B2cAsync(request.Id, request.Amount, request.Phone, callbacks.For(CallbackKind.PayoutResult, token),
                callbacks.For(CallbackKind.PayoutTimeout, token), Unattended);
        }
        catch (ProviderFailure failure) when (!failure.MayHaveArrived)
        {
            await settlement.FailPayoutAsync(request.Id, null, failure.Message, Unattended);
            log.LogWarning("Payout {Request} for player {PlayerId} was not sent and is refunded: {Reason}", request.Id, caller.PlayerId, failure.Message);
            throw new CloudFunctionRefusal(PaymentErrors.ProviderUnavailable, "The payment provider did not take the payout; the coins are back.");
        }
        catch (ProviderFailure failure)
        {
            log.LogWarning("Payout {Request} for player {PlayerId} got no answer ({Reason}); it stays pending for its result",
                request.Id, caller.PlayerId, failure.Message);
            return new PayoutAccepted(request.Id, CoinsRecord.Format(debit.Balance), CoinsRecord.Format(debit.Withdrawable));
        }
        await settlement.RememberProviderIdAsync(request.Id, accepted.ProviderRequestId, Unattended);
        log.LogInformation("Payout {Request} of {Coins} coins accepted for player {PlayerId}", request.Id, coins, caller.PlayerId);
        return new PayoutAccepted(request.Id, CoinsRecord.Format(debit.Balance), CoinsRecord.Format(debit.Withdrawable));
    }

    /// <summary>Checks a sale and writes the payout with its debit in one transaction: the step before the payout goes out.</summary>
    internal async Task<RecordedPayout> RecordPayoutAsync(Caller caller, int coins, string handle, string? partyB, CancellationToken cancellation)
    {
        if (coins < MinimumSaleCoins)
            throw new CloudFunctionRefusal(PaymentErrors.BelowMinimumSale,
                string.Create(CultureInfo.InvariantCulture, $"A sale is at least {MinimumSaleCoins} coins."));
        if (coins % catalogue.CoinsPerCurrencyUnit != 0)
            throw new CloudFunctionRefusal(CloudFunctionErrors.InvalidParameter,
                string.Create(CultureInfo.InvariantCulture, $"Coins are sold in multiples of {catalogue.CoinsPerCurrencyUnit}."));
        var amount = coins / catalogue.CoinsPerCurrencyUnit;
        if (amount < MinimumPayoutAmount)
            throw new CloudFunctionRefusal(PaymentErrors.BelowMinimumSale,
                string.Create(CultureInfo.InvariantCulture, $"A payout is at least {MinimumPayoutAmount} in money."));
        if (exposure.RefusesPayouts)
            throw new CloudFunctionRefusal(PaymentErrors.PayoutsOff,
                "This server plays the payment provider itself and can be reached from other computers: it makes no payouts.");
        RequireHandle(handle, caller, PaymentKinds.Payout);

        // The payout goes to the number the account registered with (its user name), never to one the request names.
        var username = await RegisteredPhoneAsync(caller, cancellation);
        if (username is null)
            throw new CloudFunctionRefusal(PaymentErrors.NoRegisteredPhone, "Only an account registered with a phone number can sell coins.");
        if (partyB is not null && partyB != username)
            log.LogWarning("Payout for player {PlayerId} named another phone than the registered one; paying the registered one", caller.PlayerId);

        var (request, token) = NewRequest(caller.PlayerId, PaymentKinds.Payout, amount, coins, username);
        var debit = await db.InWriteTransactionAsync(gate, async () =>
        {
            var change = await WalletLedger.ChangeAsync(db, caller.PlayerId,
                () => Task.FromResult(new BalanceChange(-coins, LedgerReasons.Payout, request.Id, CoinPart.Withdrawable)),
                clock.GetUtcNow().UtcDateTime, cancellation);
            if (change.Outcome == WalletOutcome.InsufficientFunds)
                throw new EconomyRefusal(CloudFunctionErrors.InsufficientFunds,
                    string.Create(CultureInfo.InvariantCulture, $"Only {change.Withdrawable} of the {change.Balance} coins can be sold; the rest are bonus coins."));
            db.PaymentRequests.Add(request);
            await db.SaveChangesAsync(cancellation);
            return change;
        }, cancellation);
        return new RecordedPayout(request, token, debit);
    }

    /// <summary>The phone the account registered with (its user name), or null for an account without one.</summary>
    public async Task<string?> RegisteredPhoneAsync(Caller caller, CancellationToken cancellation)
    {
        var username = await db.Players.Where(p => p.Id == caller.PlayerId).Select(p => p.Username).SingleAsync(cancellation);
        return username is not null && PhonePattern().IsMatch(username) ? username : null;
    }

    private void RequireHandle(string handle, Caller caller, string kind)
    {
        if (!handles.TrySpend(handle, caller.PlayerId, kind))
            throw new CloudFunctionRefusal(PaymentErrors.InvalidAuthToken, "The authtoken is unknown, spent, expired or not this player's; ask for a new one.");
    }

    private static void RequirePhone(string phone, string name)
    {
        if (!PhonePattern().IsMatch(phone))
            throw new CloudFunctionRefusal(CloudFunctionErrors.InvalidParameter, $"The parameter {name} must be 254 followed by nine digits.");
    }

    private (PaymentRequest Request, string CallbackToken) NewRequest(string playerId, string kind, long amount, long coins, string phone)
    {
        var token = SecretTokens.NewHexId(64);
        var now = clock.GetUtcNow().UtcDateTime;
        var request = new PaymentRequest
        {
            Id = SecretTokens.NewHexId(32),
            PlayerId = playerId,
            Kind = kind,
            Amount = amount,
            Coins = coins,
            Phone = phone,
            CallbackTokenHash = HashToken(token),
            CreatedAt = now,
            NextCheckAt = now + options.ReconcileAfter,
        };
        return (request, token);
    }

    public static string HashToken(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    [GeneratedRegex("^254[0-9]{9}$")]
    public static partial Regex PhonePattern();
}

/// <summary>The refusals of the mobile-money functions (<c>Error.Error</c>).</summary>
public static class PaymentErrors
{
    public const string InvalidAuthToken = "InvalidAuthToken";
    public const string ProviderUnavailable = "ProviderUnavailable";
    /// <summary>
    /// Covers both limits of a sale: too few coins, and a payout worth too little money.
    /// </summary>
    public const string BelowMinimumSale = "BelowMinimumSale";
    public const string NoRegisteredPhone = "NoRegisteredPhone";

    /// <summary>The server plays the provider itself and other computers can reach it: it makes no payouts.</summary>
    public const string PayoutsOff = "PayoutsOff";
}
