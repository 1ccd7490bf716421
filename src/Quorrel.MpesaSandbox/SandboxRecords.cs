namespace Quorrel.MpesaSandbox;

public enum PromptState
{
    Waiting,
    Approved,
    Declined,
    TimedOut,
    InsufficientBalance,
}

/// <summary>A payment prompt shown on the sandbox phone, with where its result goes.</summary>
public sealed class SandboxPrompt
{
    public required string CheckoutRequestId { get; init; }
    public required string MerchantRequestId { get; init; }
    public required long Amount { get; init; }
    public required string Phone { get; init; }
    public required string AccountReference { get; init; }
    public required string CallbackUrl { get; init; }
    public required DateTimeOffset CreatedAt { get; init; }
    public PromptState State { get; set; } = PromptState.Waiting;

    /// <summary>The receipt of an approved prompt.</summary>
    public string? Receipt { get; set; }

    /// <summary>Whether its callback reached the caller's address with a success status.</summary>
    public bool CallbackDelivered { get; set; }
}

public enum PayoutState
{
    Accepted,
    Paid,
    Failed,
    TimedOut,
}

/// <summary>A payout the sandbox accepted, with where its result goes.</summary>
public sealed class SandboxPayout
{
    public required string ConversationId { get; init; }
    public required string OriginatorConversationId { get; init; }
    public required long Amount { get; init; }
    public required string Phone { get; init; }
    public required string ResultUrl { get; init; }
    public required string QueueTimeoutUrl { get; init; }
    public required DateTimeOffset CreatedAt { get; init; }
    public PayoutState State { get; set; } = PayoutState.Accepted;

    /// <summary>The provider's transaction id of a payout that was paid.</summary>
    public string? Receipt { get; set; }
    public bool CallbackDelivered { get; set; }
}
