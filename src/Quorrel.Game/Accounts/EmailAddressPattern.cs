using System.Text.RegularExpressions;

namespace Quorrel.Game.Accounts;

/// <summary>
/// The registration's address check: the widely published address pattern, matched case-sensitively over the
/// whole text, so an address whose first character or last label holds a capital letter is refused.
/// </summary>
public static partial class EmailAddressPattern
{
    [GeneratedRegex("""^(?(")(".+?(?<!\\)"@)|(([0-9a-z]((\.(?!\.))|[-!#\$%&'\*\+/=\?\^`\{\}\|~\w])*)(?<=[0-9a-z])@))(?(\[)(\[(\d{1,3}\.){3}\d{1,3}\])|(([0-9a-z][-\w]*[0-9a-z]*\.)+[a-z0-9][\-a-z0-9]{0,22}[a-z0-9]))$""",
        RegexOptions.None, matchTimeoutMilliseconds: 250)]
    private static partial Regex Pattern();

    public static bool IsValid(string address)
    {
        try { return Pattern().IsMatch(address); }
        catch (RegexMatchTimeoutException) { return false; }
    }
}
