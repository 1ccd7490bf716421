using Quorrel.Server.Accounts;

namespace Quorrel.Server.Payments;

/// <summary>What a result address receives.</summary>
public enum CallbackKind
{
    PromptResult,
    PayoutResult,
    PayoutTimeout,

    /// <summary>The result of a transaction status query (and its queue time-out).</summary>
    StatusResult,
}

/// <summary>The addresses the provider posts results to, each carrying its request's own token.</summary>
public sealed class CallbackAddresses(PaymentOptions options, PublicAddress publicAddress)
{
    public const string Root = "/Payments/Mpesa";

    public static readonly IReadOnlyDictionary<CallbackKind, string> Paths = new Dictionary<CallbackKind, string>
    {
        [CallbackKind.PromptResult] = Root + "/PromptResult",
        [CallbackKind.PayoutResult] = Root + "/PayoutResult",
        [CallbackKind.PayoutTimeout] = Root + "/PayoutTimeout",
        [CallbackKind.StatusResult] = Root + "/StatusResult",
    };

    public string For(CallbackKind kind, string token) => Base + Paths[kind] + "/" + token;

    /// <summary>The kind and token of a result address's path, wherever the address is hosted.</summary>
    public static bool TryRead(string path, out CallbackKind kind, out string token)
    {
        foreach (var (candidate, prefix) in Paths)
        {
            var at = path.LastIndexOf(prefix + "/", StringComparison.Ordinal);
            if (at < 0) continue;
            var rest = path[(at + prefix.Length + 1)..];
            if (rest.Length == 0 || rest.Contains('/')) continue;
            (kind, token) = (candidate, Uri.UnescapeDataString(rest));
            return true;
        }
        (kind, token) = (default, "");
        return false;
    }

    private string Base => (options.CallbackBaseUrl ?? publicAddress.Resolve()).TrimEnd('/');
}
