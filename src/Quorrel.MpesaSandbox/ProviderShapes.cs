namespace Quorrel.MpesaSandbox;

// The provider's request shapes as its API documents them (amounts arrive as numbers or text,
// so they are read as raw text by the endpoint).

public sealed class StkPushRequest
{
    public string? BusinessShortCode { get; set; }
    public string? Password { get; set; }
    public string? Timestamp { get; set; }
    public string? TransactionType { get; set; }
    public string? Amount { get; set; }
    public string? PartyA { get; set; }
    public string? PartyB { get; set; }
    public string? PhoneNumber { get; set; }
    public string? CallBackURL { get; set; }
    public string? AccountReference { get; set; }
    public string? TransactionDesc { get; set; }
}

public sealed class B2cRequest
{
    public string? OriginatorConversationID { get; set; }
    public string? InitiatorName { get; set; }
    public string? SecurityCredential { get; set; }
    public string? CommandID { get; set; }
    public string? Amount { get; set; }
    public string? PartyA { get; set; }
    public string? PartyB { get; set; }
    public string? Remarks { get; set; }
    public string? QueueTimeOutURL { get; set; }
    public string? ResultURL { get; set; }
    public string? Occassion { get; set; }
}

/// <summary>The provider's transaction status query (<c>CommandID</c> "TransactionStatusQuery"); its result is posted to <c>ResultURL</c>.</summary>
public sealed class TransactionStatusRequest
{
    public string? Initiator { get; set; }
    public string? SecurityCredential { get; set; }
    public string? CommandID { get; set; }
    public string? TransactionID { get; set; }
    public string? OriginatorConversationID { get; set; }
    public string? PartyA { get; set; }
    public string? IdentifierType { get; set; }
    public string? ResultURL { get; set; }
    public string? QueueTimeOutURL { get; set; }
    public string? Remarks { get; set; }
    public string? Occasion { get; set; }
}
