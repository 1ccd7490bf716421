using System.Net;

namespace Quorrel.Server.Payments;

/// <summary>
/// Whether players on other computers can reach a server whose provider is the local sandbox. The
/// sandbox answers this computer only and its coins cost nothing, so such a server warns at start and
/// refuses payouts unless its operator allowed them (<see cref="PaymentOptions.AllowLocalPayoutsBeyondLoopback"/>).
/// </summary>
public sealed class SandboxExposure(bool exposed, bool payoutsAllowed)
{
    /// <summary>The local sandbox plays the provider and the server listens beyond loopback.</summary>
    public bool Exposed { get; } = exposed;

    public bool RefusesPayouts => Exposed && !payoutsAllowed;

    public static SandboxExposure Of(PaymentOptions payments, IEnumerable<string> urls) =>
        new(payments.UsesLocalSandbox && !urls.All(IsLoopbackOnly), payments.AllowLocalPayoutsBeyondLoopback);

    /// <summary>Whether a listening address binds loopback alone (a loopback address or "localhost").</summary>
    public static bool IsLoopbackOnly(string url)
    {
        var start = url.IndexOf("://", StringComparison.Ordinal);
        var rest = start < 0 ? url : url[(start + 3)..];
        var end = rest.StartsWith('[') ? rest.IndexOf(']') + 1 : rest.IndexOfAny([':', '/']);
        var host = (end <= 0 ? rest : rest[..end]).Trim('[', ']');
        if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)) return true;
        return IPAddress.TryParse(host, out var address) && IPAddress.IsLoopback(address);
    }

    public void Announce(ILogger log, IEnumerable<string> urls)
    {
        if (!Exposed) return;
        log.LogWarning(
            "WARNING: the payments provider is the local sandbox, but this server listens beyond this computer ({Urls}). The sandbox answers "
            + "programs on this computer only and its coins cost nothing. {Payouts} Players on other computers need --payments-provider sandbox or production.",
            string.Join(", ", urls),
            RefusesPayouts ? "Payouts are refused (--payments-allow-local-payouts allows them)." : "Payouts are allowed by --payments-allow-local-payouts.");
    }
}
