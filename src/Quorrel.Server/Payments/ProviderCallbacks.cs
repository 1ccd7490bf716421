using System.Globalization;
using System.Text.Json;
using Microsoft.EntityFrameworkCore;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Payments;

/// <summary>
/// The provider's results for prompts, payouts and payout status queries. The token in the address
/// finds the request; a result for an unknown token, a request already settled, another kind of
/// request, another provider id or another amount changes nothing and is logged (a few warnings a
/// minute at most, <see cref="WarningThrottle"/>). Every result is answered as accepted, so that a
/// forger learns nothing and the provider does not retry. A payout's queue time-out settles nothing
/// by itself: it only makes the reconciler ask the provider how the payout ended, at once.
/// </summary>
public sealed class ProviderCallbacks(QuorrelDbContext db, PaymentSettlement settlement, PaymentReconciler reconciler, WarningThrottle throttle,
    TimeProvider clock, ILogger<ProviderCallbacks> log)
{
    /// <summary>The transaction states of a status result that say a payout did not happen (or was taken back).</summary>
    private static readonly HashSet<string> FailedTransactionStates = new(StringComparer.OrdinalIgnoreCase)
    {
        "Failed", "Expired", "Cancelled", "Declined", "Reversed",
    };

    public Task ReceiveAsync(CallbackKind kind, string token, JsonElement body, CancellationToken cancellation) => kind switch
    {
        CallbackKind.PromptResult => PromptResultAsync(token, body, cancellation),
        CallbackKind.PayoutResult => PayoutResultAsync(token, body, cancellation),
        CallbackKind.PayoutTimeout => PayoutTimeoutAsync(token, cancellation),
        _ => StatusResultAsync(token, body, cancellation),
    };

    public async Task PromptResultAsync(string token, JsonElement body, CancellationToken cancellation)
    {
        var request = await FindAsync(token, PaymentKinds.Purchase, cancellation);
        if (request is null) return;
        if (Child(Child(body, "Body"), "stkCallback") is not { } result || !TryInt(result, "ResultCode", out var code))
        {
            if (MayWarn()) log.LogWarning("Prompt result for request {Request} is malformed; ignored", request.Id);
            return;
        }
        if (!SameProviderId(request, Text(result, "CheckoutRequestID"))) return;
        if (code != 0)
        {
            if (await settlement.FailPurchaseAsync(request.Id, code, Text(result, "ResultDesc") ?? "", cancellation))
                log.LogInformation("Payment prompt {Request} ended without payment (result {Code})", request.Id, code);
            return;
        }

        var items = Child(result, "CallbackMetadata") is { } metadata && metadata.TryGetProperty("Item", out var list)
            && list.ValueKind == JsonValueKind.Array ? list.EnumerateArray().ToList() : [];
        var amount = items.Where(i => Text(i, "Name") == "Amount").Select(i => TryLong(i, "Value", out var v) ? v : (long?)null).FirstOrDefault();
        if (amount != request.Amount)
        {
            if (MayWarn()) log.LogWarning("Prompt result for request {Request} reports another amount than was asked; ignored", request.Id);
            return;
        }
        var receipt = items.Where(i => Text(i, "Name") == "MpesaReceiptNumber").Select(i => Text(i, "Value")).FirstOrDefault();
        if (await settlement.CompletePurchaseAsync(request, receipt, cancellation))
            log.LogInformation("Payment {Request} received: {Coins} coins for player {PlayerId}", request.Id, request.Coins, request.PlayerId);
        else if (MayWarn())
            log.LogWarning("Prompt result for request {Request} arrived after it was settled; ignored", request.Id);
    }

    public async Task PayoutResultAsync(string token, JsonElement body, CancellationToken cancellation)
    {
        var request = await FindAsync(token, PaymentKinds.Payout, cancellation);
        if (request is null) return;
        if (Child(body, "Result") is not { } result || !TryInt(result, "ResultCode", out var code))
        {
            if (MayWarn()) log.LogWarning("Payout result for request {Request} is malformed; ignored", request.Id);
            return;
        }
        if (Text(result, "OriginatorConversationID") is { } originator && originator != request.Id)
        {
            if (MayWarn()) log.LogWarning("Payout result for request {Request} names another request; ignored", request.Id);
            return;
        }
        if (!SameProviderId(request, Text(result, "ConversationID"))) return;
        var settled = code == 0
            ? await settlement.CompletePayoutAsync(request.Id, Text(result, "TransactionID"), cancellation)
            : await settlement.FailPayoutAsync(request.Id, code, Text(result, "ResultDesc") ?? "", cancellation);
        if (settled) log.LogInformation("Payout {Request} ended with result {Code}{Refund}", request.Id, code, code == 0 ? "" : "; refunded");
        else if (MayWarn()) log.LogWarning("Payout result for request {Request} arrived after it was settled; ignored", request.Id);
    }

    /// <summary>The provider's queue gave up on the payout, which may or may not have been paid: the reconciler asks now.</summary>
    public async Task PayoutTimeoutAsync(string token, CancellationToken cancellation)
    {
        var request = await FindAsync(token, PaymentKinds.Payout, cancellation);
        if (request is null) return;
        if (!await settlement.ScheduleCheckAsync(request.Id, clock.GetUtcNow().UtcDateTime, null, cancellation)) return;
        log.LogInformation("Payout {Request} timed out in the provider's queue; its status is asked now", request.Id);
        reconciler.CheckSoon();
    }

    /// <summary>
    /// A status query's answer about a payout: completed, failed, or a transaction the provider does
    /// not know, which refunds only a payout the provider never acknowledged (it cannot pay what it
    /// never took); a payout it did acknowledge and now does not know is left for the operator.
    /// </summary>
    public async Task StatusResultAsync(string token, JsonElement body, CancellationToken cancellation)
    {
        var hash = MobileMoneyService.HashToken(token);
        var request = token.Length is > 0 and <= 128
            ? await db.PaymentRequests.AsNoTracking().FirstOrDefaultAsync(r => r.StatusTokenHash == hash, cancellation)
            : null;
        if (request is null || request.Kind != PaymentKinds.Payout || request.Status != PaymentStates.Pending)
        {
            if (MayWarn()) log.LogWarning("A payout status result arrived for no pending payout of ours; ignored");
            return;
        }
        if (Child(body, "Result") is not { } result || Text(result, "ResultCode") is not { } code)
        {
            if (MayWarn()) log.LogWarning("Payout status result for request {Request} is malformed; ignored", request.Id);
            return;
        }
        if (code == DarajaClient.UnknownTransactionCode)
        {
            if (request.ProviderRequestId is null)
            {
                if (await settlement.FailPayoutAsync(request.Id, null, "the provider never took the payout", cancellation))
                    log.LogInformation("Payout {Request} never reached the provider; refunded", request.Id);
            }
            else if (MayWarn())
            {
                log.LogWarning("The provider does not know payout {Request}, which it accepted; left for the operator", request.Id);
            }
            return;
        }
        if (code != "0")
        {
            log.LogInformation("The status query of payout {Request} answered {Code}; it is asked again later", request.Id, code);
            return;
        }

        var parameters = Child(result, "ResultParameters") is { } list && list.TryGetProperty("ResultParameter", out var items)
            && items.ValueKind == JsonValueKind.Array ? items.EnumerateArray().ToList() : [];
        string? Parameter(string key) => parameters.Where(p => Text(p, "Key") == key).Select(p => Text(p, "Value")).FirstOrDefault();
        if (Parameter("OriginatorConversationID") is { } originator && originator != request.Id
            || Parameter("Amount") is { } amount && decimal.TryParse(amount, NumberStyles.Number, CultureInfo.InvariantCulture, out var paid) && paid != request.Amount)
        {
            if (MayWarn()) log.LogWarning("Payout status result for request {Request} names another payout; ignored", request.Id);
            return;
        }
        var state = Parameter("TransactionStatus") ?? "";
        var receipt = Parameter("ReceiptNo") is { Length: > 0 } r ? r : null;
        bool settled;
        if (string.Equals(state, "Completed", StringComparison.OrdinalIgnoreCase))
            settled = await settlement.CompletePayoutAsync(request.Id, receipt, cancellation, "paid out (from the provider's status)");
        else if (FailedTransactionStates.Contains(state))
            settled = await settlement.FailPayoutAsync(request.Id, null, "the provider's status: " + state, cancellation);
        else
        {
            log.LogInformation("Payout {Request} is still {State} at the provider; it is asked again later", request.Id, state);
            return;
        }
        if (settled) log.LogInformation("Payout {Request} settled from the provider's status ({State})", request.Id, state);
    }

    private async Task<PaymentRequest?> FindAsync(string token, string kind, CancellationToken cancellation)
    {
        var hash = MobileMoneyService.HashToken(token);
        var request = token.Length is > 0 and <= 128
            ? await db.PaymentRequests.AsNoTracking().FirstOrDefaultAsync(r => r.CallbackTokenHash == hash, cancellation)
            : null;
        if (request is null || request.Kind != kind)
        {
            if (MayWarn()) log.LogWarning("A {Kind} result arrived for no request of ours; ignored", kind);
            return null;
        }
        if (request.Status != PaymentStates.Pending)
        {
            if (MayWarn()) log.LogWarning("A {Kind} result arrived for request {Request}, which is already {Status}; ignored", kind, request.Id, request.Status);
            return null;
        }
        return request;
    }

    /// <summary>Whether a warning may go to the log now; the first after a held-back run says how many were held back.</summary>
    private bool MayWarn()
    {
        if (!throttle.Allow(out var suppressed)) return false;
        if (suppressed > 0) log.LogWarning("{Count} more warnings about payment results were left out of the log", suppressed);
        return true;
    }

    /// <summary>The provider's id must match once it is known (a result can outrun the answer that tells it).</summary>
    private bool SameProviderId(PaymentRequest request, string? providerId)
    {
        if (request.ProviderRequestId is null || request.ProviderRequestId == providerId) return true;
        if (MayWarn()) log.LogWarning("A result for request {Request} names another provider id; ignored", request.Id);
        return false;
    }

    /// <summary>The object under that name, or null for anything else (a forger can post any shape).</summary>
    private static JsonElement? Child(JsonElement? element, string name) =>
        element is { ValueKind: JsonValueKind.Object } parent && parent.TryGetProperty(name, out var child) && child.ValueKind == JsonValueKind.Object
            ? child : null;

    private static string? Text(JsonElement element, string name) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out var value)
            ? value.ValueKind switch { JsonValueKind.String => value.GetString(), JsonValueKind.Number => value.GetRawText(), _ => null }
            : null;

    private static bool TryInt(JsonElement element, string name, out int value)
    {
        value = 0;
        return Text(element, name) is { } text && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    private static bool TryLong(JsonElement element, string name, out long value)
    {
        value = 0;
        return Text(element, name) is { } text && long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }
}
