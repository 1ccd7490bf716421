namespace Quorrel.Server.Payments;

public static class PaymentKinds
{
    /// <summary>Coins bought with a payment prompt.</summary>
    public const string Purchase = "purchase";

    /// <summary>Coins sold for a payout.</summary>
    public const string Payout = "payout";
}

public static class PaymentStates
{
    public const string Pending = "pending";
    public const string Succeeded = "succeeded";
    public const string Failed = "failed";
}

/// <summary>
/// One purchase or payout with the provider, written before the provider hears of it and kept until
/// the provider's result (or its answer to a status query) settles it, so that a result arriving
/// after a restart still finds it and one that never arrives is asked for. The provider reaches it
/// through the unguessable token in its callback address (kept here as a hash).
/// </summary>
public sealed class PaymentRequest
{
    public const int IdLength = 32;

    public string Id { get; set; } = "";
    public string PlayerId { get; set; } = "";
    public string Kind { get; set; } = "";

    /// <summary>Money, in whole currency units.</summary>
    public long Amount { get; set; }

    /// <summary>The coins it credits (a purchase) or debited (a payout).</summary>
    public long Coins { get; set; }
    public string Phone { get; set; } = "";
    public string CallbackTokenHash { get; set; } = "";

    /// <summary>The provider's id for it (CheckoutRequestID of a prompt, ConversationID of a payout), once known.</summary>
    public string? ProviderRequestId { get; set; }
    public string Status { get; set; } = PaymentStates.Pending;
    public int? ResultCode { get; set; }
    public string? ResultDescription { get; set; }

    /// <summary>The provider's receipt or transaction id of a completed one.</summary>
    public string? Receipt { get; set; }
    public DateTime CreatedAt { get; set; }
    public DateTime? CompletedAt { get; set; }

    /// <summary>When the reconciler next asks the provider about it, while it is pending.</summary>
    public DateTime NextCheckAt { get; set; }

    /// <summary>The hash of the token in the result address of the latest status query about it (payouts).</summary>
    public string? StatusTokenHash { get; set; }
}
