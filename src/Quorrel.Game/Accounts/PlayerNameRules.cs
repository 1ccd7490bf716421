using System.Globalization;

namespace Quorrel.Game.Accounts;

/// <summary>What a typed player name may be: not empty, not longer than <see cref="MaxLength"/>, no control or format characters.</summary>
public static class PlayerNameRules
{
    public const int MaxLength = 24;

    public const string TooShort = "The name is too short";
    public const string TooLong = "The name is too long (at most 24 characters)";
    public const string BadCharacters = "The name cannot hold control characters";

    /// <summary>Null when the name is acceptable, otherwise the message for the player.</summary>
    public static string? Problem(string name)
    {
        if (name.Trim().Length == 0) return TooShort;
        if (new StringInfo(name).LengthInTextElements > MaxLength) return TooLong;
        return name.Any(ch => char.GetUnicodeCategory(ch) is UnicodeCategory.Control or UnicodeCategory.Format) ? BadCharacters : null;
    }
}
