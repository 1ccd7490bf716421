namespace Quorrel.MpesaSandbox;

/// <summary>
/// The business account the sandbox imitates: the two API applications (prompts and payouts)
/// with their consumer keys and secrets, the prompt short code with its passkey, and the payout
/// short code with its initiator. Requests that do not match are refused as the provider would.
/// </summary>
public sealed record SandboxAccount(
    string Shortcode,
    string Passkey,
    string ClientId,
    string ClientSecret,
    string ShortcodeB2c,
    string ClientIdB2c,
    string ClientSecretB2c,
    string InitiatorNameB2c,
    string SecurityCredential);
