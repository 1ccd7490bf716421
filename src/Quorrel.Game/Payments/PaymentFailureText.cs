using Quorrel.Contracts.Backend;
using Quorrel.Game.State;
using Quorrel.Services.Backend;

namespace Quorrel.Game.Payments;

/// <summary>Why a purchase or a sale failed, in the player's words, from the server's refusal.</summary>
public static class PaymentFailureText
{
    public const string NoPhone = "M-Pesa needs your phone number: use \"Change number\" to set it (the nine digits after +254).";
    public const string NoAnswer = "The game server did not answer. Check your connection and try again.";
    public const string TooMany = "Too many requests at once. Wait a minute and try again.";
    public const string NotLoggedIn = "Buying and selling coins needs a login.";
    public const string Expired = "The payment did not start in time. Please try again.";
    public const string PromptNotTaken = "M-Pesa did not take the request, and nothing was charged. Please try again later.";
    public const string PayoutNotTaken = "M-Pesa did not take the payout, and your coins are back. Please try again later.";
    public const string SaleNeedsPhone = "Selling coins needs the phone number of an e-mail account: log in with e-mail and set it with \"Change number\".";

    /// <param name="error">The server's refusal (or the client's own, with no answer).</param>
    /// <param name="phoneSent">The phone number the request carried.</param>
    /// <param name="sale">A sale (a payout) rather than a purchase (a payment prompt).</param>
    public static string For(BackendError error, string? phoneSent, bool sale)
    {
        if (ReferenceEquals(error, Online.GameBackendCalls.NotLoggedIn)) return NotLoggedIn;
        if (error.Is(BackendErrorCode.ConnectionError) || error.Is(BackendErrorCode.JsonParseError) || error.Code >= 500) return NoAnswer;
        if (error.Is(BackendErrorCode.APIClientRequestRateLimitExceeded)) return TooMany;
        return error.FunctionError?.Error switch
        {
            // The server's own wording of these is already the player's: the amount allowed, the coins that can be sold.
            CloudFunctionErrors.InvalidParameter when !sale && !PhoneNumbers.IsFull(phoneSent) => NoPhone,
            "InvalidAuthToken" => Expired,
            "ProviderUnavailable" => sale ? PayoutNotTaken : PromptNotTaken,
            "NoRegisteredPhone" => SaleNeedsPhone,
            _ => error.ErrorMessage is { Length: > 0 } message ? message : "The server refused the request.",
        };
    }
}
