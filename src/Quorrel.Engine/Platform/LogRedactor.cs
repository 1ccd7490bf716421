using System.Text.RegularExpressions;

namespace Quorrel.Engine.Platform;

/// <summary>
/// Scrubs obvious secrets from a diagnostic line before it is written: the values of keys whose names
/// mention a token, ticket, password, secret, API key or authorization, in JSON ("password": "x"),
/// key=value and "Key: value" form, and bearer credentials. This only catches slips; it cannot
/// recognise a bare secret, so callers must still never log tokens, credentials or request bodies.
/// </summary>
public static partial class LogRedactor
{
    public const string Mask = "***";

    private const string SecretKeyName = @"[\w.-]*(?:token|ticket|passw(?:or)?d|secret|api[_-]?key|authorization)[\w.-]*";

    [GeneratedRegex("(\"" + SecretKeyName + "\"\\s*:\\s*)(\"(?:[^\"\\\\]|\\\\.)*\"?|[^,}\\]\\s]+)", RegexOptions.IgnoreCase)]
    private static partial Regex JsonMember();

    [GeneratedRegex(@"(?<![\w""])(" + SecretKeyName + @")(\s*[=:]\s*)(Bearer\s+\S+|Basic\s+\S+|""[^""]*""?|'[^']*'?|[^\s&,;""']+)", RegexOptions.IgnoreCase)]
    private static partial Regex KeyValue();

    [GeneratedRegex(@"\b(Bearer|Basic)\s+[A-Za-z0-9._~+/=-]{8,}", RegexOptions.IgnoreCase)]
    private static partial Regex BareCredential();

    public static string Scrub(string message)
    {
        if (string.IsNullOrEmpty(message)) return message;
        var scrubbed = JsonMember().Replace(message, match => match.Groups[1].Value + "\"" + Mask + "\"");
        scrubbed = KeyValue().Replace(scrubbed, match => match.Groups[1].Value + match.Groups[2].Value + Mask);
        return BareCredential().Replace(scrubbed, match => match.Groups[1].Value + " " + Mask);
    }
}
