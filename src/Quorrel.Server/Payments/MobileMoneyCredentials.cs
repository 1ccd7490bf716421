using System.Xml;

namespace Quorrel.Server.Payments;

/// <summary>
/// The ten values of the game's mobile-money account. The server reads them from a file of the
/// same layout as the game's payment file (root <c>Credentials</c>, one child per value) and lets
/// an environment variable replace each one, so that secrets need not sit in a file at all.
/// </summary>
public sealed record MobileMoneyCredentials(
    string Shortcode,
    string Passkey,
    string ClientId,
    string ClientSecret,
    string ShortcodeB2c,
    string PasskeyB2c,
    string ClientIdB2c,
    string ClientSecretB2c,
    string InitiatorNameB2c,
    string SecurityKey)
{
    /// <summary>Each value's element in the file and its environment variable, in the file's order.</summary>
    public static readonly IReadOnlyList<(string Element, string Variable)> Sources =
    [
        ("Shortcode", "QUORREL_MPESA_SHORTCODE"),
        ("Passkey", "QUORREL_MPESA_PASSKEY"),
        ("ClientId", "QUORREL_MPESA_CLIENT_ID"),
        ("ClientSecret", "QUORREL_MPESA_CLIENT_SECRET"),
        ("Shortcode_b2c", "QUORREL_MPESA_SHORTCODE_B2C"),
        ("Passkey_b2c", "QUORREL_MPESA_PASSKEY_B2C"),
        ("ClientId_b2c", "QUORREL_MPESA_CLIENT_ID_B2C"),
        ("ClientSecret_b2c", "QUORREL_MPESA_CLIENT_SECRET_B2C"),
        ("initiatorName_b2c", "QUORREL_MPESA_INITIATOR_NAME_B2C"),
        ("securitykey", "QUORREL_MPESA_SECURITY_CREDENTIAL"),
    ];

    /// <summary>
    /// The values from the file (when given), each replaced by its environment variable when that is
    /// set. Throws <see cref="FormatException"/> naming the values that are missing; never their contents.
    /// </summary>
    public static MobileMoneyCredentials Load(string? path, IReadOnlyDictionary<string, string> environment)
    {
        var values = new string?[Sources.Count];
        if (path is not null)
        {
            var document = new XmlDocument { XmlResolver = null };
            try
            {
                using var reader = XmlReader.Create(path, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
                document.Load(reader);
            }
            catch (Exception e) when (e is XmlException or IOException or UnauthorizedAccessException)
            {
                throw new FormatException($"The payments configuration {path} cannot be read as XML: {e.Message}", e);
            }
            for (var i = 0; i < Sources.Count; i++)
                values[i] = document.SelectSingleNode("/Credentials/" + Sources[i].Element)?.InnerText;
        }
        for (var i = 0; i < Sources.Count; i++)
            if (environment.TryGetValue(Sources[i].Variable, out var value) && value.Length > 0) values[i] = value;

        var missing = Sources.Where((_, i) => string.IsNullOrEmpty(values[i])).Select(s => s.Element).ToList();
        if (missing.Count > 0)
            throw new FormatException($"The payments configuration lacks {string.Join(", ", missing)} (an element of the file or its environment variable).");
        return new MobileMoneyCredentials(values[0]!, values[1]!, values[2]!, values[3]!, values[4]!, values[5]!, values[6]!, values[7]!, values[8]!, values[9]!);
    }

    /// <summary>The environment variables of the ten values that are set, for <see cref="Load"/>.</summary>
    public static IReadOnlyDictionary<string, string> FromEnvironment(Func<string, string?> environment) =>
        Sources.Select(s => (s.Variable, Value: environment(s.Variable)))
            .Where(v => !string.IsNullOrEmpty(v.Value))
            .ToDictionary(v => v.Variable, v => v.Value!, StringComparer.Ordinal);

    /// <summary>A fresh random account for the local sandbox, where no real account exists.</summary>
    public static MobileMoneyCredentials ForLocalSandbox()
    {
        static string Secret() => Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
        return new MobileMoneyCredentials("174379", Secret(), Secret(), Secret(), "600000", Secret(), Secret(), Secret(), "quorrel_sandbox", Secret());
    }

    /// <summary>The account as the sandbox checks it: every value but the payout passkey, which it does not use.</summary>
    public MpesaSandbox.SandboxAccount ToSandboxAccount() =>
        new(Shortcode, Passkey, ClientId, ClientSecret, ShortcodeB2c, ClientIdB2c, ClientSecretB2c, InitiatorNameB2c, SecurityKey);

    /// <summary>Secrets never reach a log through this record's text.</summary>
    public override string ToString() => $"MobileMoneyCredentials(Shortcode {Shortcode}, payouts {ShortcodeB2c})";
}
