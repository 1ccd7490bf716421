/*
 * Turns what the provider posts about prompts and payouts into at most one settlement per request.
 * Each entry point starts with FindAsync, which lets through only a pending request of the
 * expected kind; the two result methods then hold the body against that request before calling
 * PaymentSettlement. The request is an untracked snapshot whose status may be stale by then, so
 * the conditional update in PaymentSettlement has the last word. The JSON readers at the end
 * answer null or false for missing or misshapen fields, and the caller logs and returns instead of
 * throwing.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.EntityFrameworkCore;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Payments;

/// <summary>
/// The provider's results for prompts and payouts. The token in the address finds the request;
/// a result for an unknown token, a request already settled, another kind of request, another
/// provider id or another amount changes nothing and is logged. Every result is answered as
/// accepted, so that a forger learns nothing and the provider does not retry.
/// </summary>
public sealed class ProviderCallbacks(QuorrelDbContext db, PaymentSettlement settlement, ILogger<ProviderCallbacks> log)
{
    public async Task PromptResultAsync(string token, JsonElement body, CancellationToken cancellation)
    {
        var request = await FindAsync(token, PaymentKinds.Purchase, cancellation);
        if (request is null) return;
        // The code must be known before anything is settled, so a body without a readable one
        // leaves the request pending.
        if (Child(Child(body, "Body"), "stkCallback") is not { } result || !TryInt(result, "ResultCode", out var code))
        {
            log.LogWarning("Prompt result for request {Request} is malformed; ignored", request.Id);
            return;
        }
        if (!SameProviderId(request, Text(result, "CheckoutRequestID"))) return;
        // A failed prompt carries no payment to compare, so the amount is checked only for code 0.
        if (code != 0)
        {
            if (await settlement.FailPurchaseAsync(request.Id, code, Text(result, "ResultDesc") ?? "", cancellation))
                log.LogInformation("Payment prompt {Request} ended without payment (result {Code})", request.Id, code);
            return;
        }

        // Missing metadata, or an Item that is not an array, becomes an empty list, which the
        // amount check then turns away.
        var items = Child(result, "CallbackMetadata") is { } metadata && metadata.TryGetProperty("Item", out var list)
            && list.ValueKind == JsonValueKind.Array ? list.EnumerateArray().ToList() : [];
        // The cast to long? keeps a missing or unreadable amount as null, which never equals
        // request.Amount; a plain long would turn it into 0.
        var amount = items.Where(i => Text(i, "Name") == "Amount").Select(i => TryLong(i, "Value", out var v) ? v : (long?)null).FirstOrDefault();
        if (amount != request.Amount)
        {
            log.LogWarning("Prompt result for request {Request} reports another amount than was asked; ignored", request.Id);
            return;
        }
        // The receipt is optional: without one the purchase still completes, with a null receipt.
        var receipt = items.Where(i => Text(i, "Name") == "MpesaReceiptNumber").Select(i => Text(i, "Value")).FirstOrDefault();
        // False here means another result or the reconciler settled the request after FindAsync
        // read it.
        if (await settlement.CompletePurchaseAsync(request, receipt, cancellation))
            log.LogInformation("Payment {Request} received: {Coins} coins for player {PlayerId}", request.Id, request.Coins, request.PlayerId);
        else
            log.LogWarning("Prompt result for request {Request} arrived after it was settled; ignored", request.Id);
    }

    public async Task PayoutResultAsync(string token, JsonElement body, CancellationToken cancellation)
    {
        var request = await FindAsync(token, PaymentKinds.Payout, cancellation);
        if (request is null) return;
        if (Child(body, "Result") is not { } result || !TryInt(result, "ResultCode", out var code))
        {
            log.LogWarning("Payout result for request {Request} is malformed; ignored", request.Id);
            return;
        }
        // The originator id is compared with our own request id, so it can be checked even before
        // the provider's id is stored. A result that leaves it out goes on to the next check.
        if (Text(result, "OriginatorConversationID") is { } originator && originator != request.Id)
        {
            log.LogWarning("Payout result for request {Request} names another request; ignored", request.Id);
            return;
        }
        if (!SameProviderId(request, Text(result, "ConversationID"))) return;
        // Any code but 0 gives the coins back, so this choice decides between keeping the debit
        // and refunding it.
        var settled = code == 0
            ? await settlement.CompletePayoutAsync(request.Id, Text(result, "TransactionID"), cancellation)
            : await settlement.FailPayoutAsync(request.Id, code, Text(result, "ResultDesc") ?? "", cancellation);
        if (settled) log.LogInformation("Payout {Request} ended with result {Code}{Refund}", request.Id, code, code == 0 ? "" : "; refunded");
        else log.LogWarning("Payout result for request {Request} arrived after it was settled; ignored", request.Id);
    }

    /// <summary>
    /// Takes no body: the token alone picks the payout, which is failed with no result code and
    /// refunded. A result that comes later finds it settled and is ignored.
    /// </summary>
    public async Task PayoutTimeoutAsync(string token, CancellationToken cancellation)
    {
        var request = await FindAsync(token, PaymentKinds.Payout, cancellation);
        if (request is null) return;
        if (await settlement.FailPayoutAsync(request.Id, null, "timed out in the provider's queue", cancellation))
            log.LogInformation("Payout {Request} timed out at the provider; refunded", request.Id);
        else
            log.LogWarning("Payout time-out for request {Request} arrived after it was settled; ignored", request.Id);
    }

    private async Task<PaymentRequest?> FindAsync(string token, string kind, CancellationToken cancellation)
    {
        var hash = MobileMoneyService.HashToken(token);
        // An empty token or one over 128 characters is not looked up at all and ends as an unknown
        // request.
        var request = token.Length is > 0 and <= 128
            ? await db.PaymentRequests.AsNoTracking().FirstOrDefaultAsync(r => r.CallbackTokenHash == hash, cancellation)
            : null;
        if (request is null || request.Kind != kind)
        {
            log.LogWarning("A {Kind} result arrived for no request of ours; ignored", kind);
            return null;
        }
        if (request.Status != PaymentStates.Pending)
        {
            log.LogWarning("A {Kind} result arrived for request {Request}, which is already {Status}; ignored", kind, request.Id, request.Status);
            return null;
        }
        return request;
    }

    /// <summary>The provider's id must match once it is known (a result can outrun the answer that tells it).</summary>
    private bool SameProviderId(PaymentRequest request, string? providerId)
    {
        // Once an id is stored, a result that carries none is refused too, since null does not
        // equal it.
        if (request.ProviderRequestId is null || request.ProviderRequestId == providerId) return true;
        log.LogWarning("A result for request {Request} names another provider id; ignored", request.Id);
        return false;
    }

    /// <summary>The object under that name, or null for anything else (a forger can post any shape).</summary>
    private static JsonElement? Child(JsonElement? element, string name) =>
        element is { ValueKind: JsonValueKind.Object } parent && parent.TryGetProperty(name, out var child) && child.ValueKind == JsonValueKind.Object
            ? child : null;

    /// <summary>
    /// Numbers come back as their raw text, so a code sent as 0 or as "0" reads the same; booleans,
    /// nulls, arrays and objects give null.
    /// </summary>
    private static string? Text(JsonElement element, string name) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out var value)
            ? value.ValueKind switch { JsonValueKind.String => value.GetString(), JsonValueKind.Number => value.GetRawText(), _ => null }
            : null;

    /// <summary>
    /// A leading minus is allowed, so "-1" parses, while "1.0" and " 1" do not.
    /// </summary>
    private static bool TryInt(JsonElement element, string name, out int value)
    {
        value = 0;
        return Text(element, name) is { } text && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>
    /// Digits only: "250" parses, but "-250", "250.0" and "2,500" fail.
    /// </summary>
    private static bool TryLong(JsonElement element, string name, out long value)
    {
        value = 0;
        return Text(element, name) is { } text && long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }
}
