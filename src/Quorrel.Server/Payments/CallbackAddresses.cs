/*
 * Joins a base, a path constant and the request's token into each result address; PaymentEndpoints
 * builds its routes from the same constants, so both sides change together.
 */
using Quorrel.Server.Accounts;

namespace Quorrel.Server.Payments;

/// <summary>The addresses the provider posts results to, each carrying the request's own token.</summary>
public sealed class CallbackAddresses(PaymentOptions options, PublicAddress publicAddress)
{
    public const string PromptResultPath = "/Payments/Mpesa/PromptResult";
    public const string PayoutResultPath = "/Payments/Mpesa/PayoutResult";
    public const string PayoutTimeoutPath = "/Payments/Mpesa/PayoutTimeout";

    public string PromptResult(string token) => Base + PromptResultPath + "/" + token;
    public string PayoutResult(string token) => Base + PayoutResultPath + "/" + token;
    public string PayoutTimeout(string token) => Base + PayoutTimeoutPath + "/" + token;

    /// <summary>
    /// The trailing slash is cut because the path constants begin with one.
    /// </summary>
    private string Base => (options.CallbackBaseUrl ?? publicAddress.Resolve()).TrimEnd('/');
}
