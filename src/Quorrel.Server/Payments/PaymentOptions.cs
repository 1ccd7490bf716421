using Quorrel.MpesaSandbox;

namespace Quorrel.Server.Payments;

/// <summary>How the server reaches the mobile-money provider, and with which account.</summary>
public sealed class PaymentOptions
{
    public const string LocalProvider = "local";
    public const string ProviderSandbox = "sandbox";
    public const string ProviderProduction = "production";

    /// <summary>
    /// "local" (default): the sandbox inside this server, under <c>/sandbox/mpesa</c>; "sandbox" or
    /// "production": the provider's own environments; or the address of a sandbox tool.
    /// </summary>
    public string Provider { get; set; } = LocalProvider;

    /// <summary>The account file (the payment file's layout); each value can also come from its environment variable.</summary>
    public string? ConfigPath { get; set; }

    /// <summary>The environment variables of the account's values, as the program found them.</summary>
    public IReadOnlyDictionary<string, string> Environment { get; set; } = new Dictionary<string, string>();

    /// <summary>The account itself, for hosts that have it in hand (tests); wins over the file and the environment.</summary>
    public MobileMoneyCredentials? Credentials { get; set; }

    /// <summary>The public address the provider posts results to; empty: the server's public or listening address.</summary>
    public string? CallbackBaseUrl { get; set; }

    /// <summary>The behaviour of the sandbox inside the server (local provider only).</summary>
    public SandboxSettings LocalSandbox { get; set; } = new();

    /// <summary>How long the server waits for the provider to answer one request.</summary>
    public TimeSpan ProviderTimeout { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>How long a payment handle from a token function may wait for its request.</summary>
    public TimeSpan HandleLifetime { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>How often pending requests are looked up with the provider, and how old one must be for that.</summary>
    public TimeSpan ReconcileInterval { get; set; } = TimeSpan.FromMinutes(1);
    public TimeSpan ReconcileAfter { get; set; } = TimeSpan.FromMinutes(2);

    /// <summary>
    /// How long a request may stay pending before it counts as unresolved: listed for the operator
    /// (<c>--unresolved-payments</c>) and shown to its player as being checked. The provider is still
    /// asked about it, every <see cref="UnresolvedRecheckInterval"/>.
    /// </summary>
    public TimeSpan UnresolvedAfter { get; set; } = TimeSpan.FromMinutes(15);
    public TimeSpan UnresolvedRecheckInterval { get; set; } = TimeSpan.FromMinutes(15);

    /// <summary>
    /// Lets a server whose provider is the local sandbox make payouts although it listens beyond this
    /// computer; without it such a server refuses them (the sandbox's coins are free).
    /// </summary>
    public bool AllowLocalPayoutsBeyondLoopback { get; set; }

    /// <summary>An operator's task to run instead of the server (<c>--unresolved-payments</c>, <c>--resolve-payment</c>).</summary>
    public PaymentsOperatorTask? OperatorTask { get; set; }

    public bool UsesLocalSandbox => string.Equals(Provider, LocalProvider, StringComparison.OrdinalIgnoreCase);

    /// <summary>Where the provider client sends its requests when the sandbox inside the server plays the provider: to no network at all.</summary>
    public static readonly Uri InProcessSandboxAddress = new("http://local-sandbox.invalid/");

    /// <summary>The provider's base address, or null for the sandbox inside the server (reached in-process).</summary>
    public Uri? ProviderBaseAddress => Provider.ToLowerInvariant() switch
    {
        LocalProvider => null,
        ProviderSandbox => new Uri("https://sandbox.safaricom.co.ke/"),
        ProviderProduction => new Uri("https://api.safaricom.co.ke/"),
        _ => Uri.TryCreate(Provider.TrimEnd('/') + "/", UriKind.Absolute, out var address)
            ? address
            : throw new FormatException($"The payments provider {Provider} is neither local, sandbox, production nor an address."),
    };

    /// <summary>The account in use: given, read from the file and environment, or made up for the local sandbox.</summary>
    public MobileMoneyCredentials ResolveCredentials()
    {
        if (Credentials is not null) return Credentials;
        if (ConfigPath is null && Environment.Count == 0 && UsesLocalSandbox) return MobileMoneyCredentials.ForLocalSandbox();
        return MobileMoneyCredentials.Load(ConfigPath, Environment);
    }
}

/// <summary>
/// An operator's one-off task on the payment requests: list the unresolved ones, or settle one by
/// hand (<see cref="Paid"/>: credit a purchase or complete a payout; otherwise fail it, refunding a
/// payout) once the provider's own records have been checked.
/// </summary>
public sealed record PaymentsOperatorTask(string? ResolveRequestId = null, bool Paid = false);
