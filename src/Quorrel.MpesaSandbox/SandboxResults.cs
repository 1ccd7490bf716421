/*
 * Builds the bodies of three kinds of callback: the answer to a payment prompt, the outcome of a
 * payout and the reply to a transaction status query. Each builder reads a prompt or payout as it
 * stands at the call and returns a nested anonymous object whose member names form the payload.
 * State is turned into provider codes on the way, through OfPrompt for prompts and
 * TransactionStatusOf for status queries, while Payout picks its codes itself. Nothing is stored
 * or sent here, so the state must be settled before a builder is called.
 */
using System.Globalization;

namespace Quorrel.MpesaSandbox;

/// <summary>The result bodies the provider posts to a caller's addresses, in its own shapes.</summary>
public static class SandboxResults
{
    /// <summary>The result code of a status query about a transaction the provider does not know.</summary>
    public const string UnknownTransactionCode = "R000001";

    /// <summary>How a payout stands, in the words of the provider's transaction status.</summary>
    public static string TransactionStatusOf(PayoutState state) => state switch
    {
        PayoutState.Paid => "Completed",
        PayoutState.Failed => "Failed",
        PayoutState.TimedOut => "Expired",
        _ => "Pending",
    };

    /// <summary>
    /// Approved is the one state that maps to code 0, which Prompt relies on to decide whether
    /// payment details are included. A state without its own arm, such as a prompt nobody answered,
    /// is reported as 1037.
    /// </summary>
    public static (int Code, string Description) OfPrompt(PromptState state) => state switch
    {
        PromptState.Approved => (0, "The service request is processed successfully."),
        PromptState.Declined => (1032, "Request cancelled by user"),
        PromptState.InsufficientBalance => (1, "The balance is insufficient for the transaction."),
        _ => (1037, "DS timeout user cannot be reached"),
    };

    /// <summary>
    /// The time is written exactly as passed in, with no zone conversion. For an approved prompt
    /// the phone must be plain digits that fit a long, because a leading or inner space aside,
    /// other text makes the parse throw.
    /// </summary>
    public static object Prompt(SandboxPrompt prompt, DateTime now)
    {
        var (code, description) = OfPrompt(prompt.State);
        // A declined prompt (1032) gets null metadata, so its phone is never parsed. The timestamp
        // becomes a 14-digit number, which is too large for an int, hence the long.
        object? metadata = code != 0 ? null : new
        {
            Item = new object[]
            {
                new { Name = "Amount", Value = (object)prompt.Amount },
                new { Name = "MpesaReceiptNumber", Value = (object)prompt.Receipt! },
                new { Name = "TransactionDate", Value = (object)long.Parse(now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture) },
                new { Name = "PhoneNumber", Value = (object)long.Parse(prompt.Phone, CultureInfo.InvariantCulture) },
            },
        };
        return new
        {
            Body = new
            {
                stkCallback = new
                {
                    prompt.MerchantRequestId,
                    CheckoutRequestID = prompt.CheckoutRequestId,
                    ResultCode = code,
                    ResultDesc = description,
                    CallbackMetadata = metadata,
                },
            },
        };
    }

    /// <summary>The payout's result, or for one that timed out in the queue the post to its time-out address.</summary>
    public static object Payout(SandboxPayout payout)
    {
        // This must come before the paid test, which would otherwise report a time-out as failure
        // 2001. The time-out body has ResultType 1 and carries no ResultParameters.
        if (payout.State == PayoutState.TimedOut)
            return new
            {
                Result = new
                {
                    ResultType = 1,
                    ResultCode = 1,
                    ResultDesc = "The request timed out in the queue.",
                    OriginatorConversationID = payout.OriginatorConversationId,
                    ConversationID = payout.ConversationId,
                    TransactionID = "",
                },
            };
        // Everything not paid is a failure from here on, even a payout still pending, so call this
        // only once the payout has ended.
        var paid = payout.State == PayoutState.Paid;
        return new
        {
            Result = new
            {
                ResultType = 0,
                ResultCode = paid ? 0 : 2001,
                ResultDesc = paid ? "The service request is processed successfully." : "The initiator information is invalid.",
                OriginatorConversationID = payout.OriginatorConversationId,
                ConversationID = payout.ConversationId,
                TransactionID = paid ? payout.Receipt : "",
                ResultParameters = paid ? new
                {
                    ResultParameter = new object[]
                    {
                        new { Key = "TransactionAmount", Value = (object)payout.Amount },
                        new { Key = "TransactionReceipt", Value = (object)payout.Receipt! },
                        new { Key = "ReceiverPartyPublicName", Value = (object)(payout.Phone + " - Sandbox Customer") },
                    },
                } : null,
            },
        };
    }

    /// <summary>
    /// A transaction status query's result: the payout's status, amount and receipt, or the unknown
    /// transaction code when the query named none of the provider's payouts.
    /// </summary>
    public static object Status(string queryConversationId, string queryOriginatorId, SandboxPayout? payout)
    {
        // The code is a string here, whereas the other results carry a number, so a receiver has
        // to accept both kinds.
        if (payout is null)
            return new
            {
                Result = new
                {
                    ResultType = 0,
                    ResultCode = UnknownTransactionCode,
                    ResultDesc = "The transaction could not be found.",
                    OriginatorConversationID = queryOriginatorId,
                    ConversationID = queryConversationId,
                    TransactionID = "",
                },
            };
        // ResultCode 0 means the query worked, not the payout: a failed payout gives 0 here with
        // TransactionStatus "Failed". The outer conversation ids belong to the query and the one
        // among the parameters to the payout. The query's id needs at least eight characters or
        // the slice throws; one ending in 1234abcd gives SBXQ1234abcd.
        return new
        {
            Result = new
            {
                ResultType = 0,
                ResultCode = 0,
                ResultDesc = "The service request is processed successfully.",
                OriginatorConversationID = queryOriginatorId,
                ConversationID = queryConversationId,
                TransactionID = "SBXQ" + queryConversationId[^8..],
                ResultParameters = new
                {
                    ResultParameter = new object[]
                    {
                        new { Key = "TransactionStatus", Value = (object)TransactionStatusOf(payout.State) },
                        new { Key = "Amount", Value = (object)payout.Amount },
                        new { Key = "ReceiptNo", Value = (object)(payout.Receipt ?? "") },
                        new { Key = "OriginatorConversationID", Value = (object)payout.OriginatorConversationId },
                        new { Key = "CreditPartyName", Value = (object)(payout.Phone + " - Sandbox Customer") },
                    },
                },
            },
        };
    }
}
