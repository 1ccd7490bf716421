using System.Globalization;
using System.Text;

namespace Quorrel.Server.Backend;

/// <summary>
/// What text from a client may hold. Names, ids, keys and addresses must be plain: no control
/// characters (NUL, line breaks), no invisible format characters (bidirectional overrides,
/// zero-width marks) and no half of a surrogate pair. Record values may be any text but NUL and
/// broken surrogates, which no database stores faithfully.
/// </summary>
public static class InputText
{
    public static bool IsPlain(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            switch (char.GetUnicodeCategory(c))
            {
                case UnicodeCategory.Control:
                case UnicodeCategory.Format:
                case UnicodeCategory.Surrogate:
                case UnicodeCategory.LineSeparator:
                case UnicodeCategory.ParagraphSeparator:
                    return false;
            }
        }
        return true;
    }

    /// <summary>Whether a record value can be stored as it was sent.</summary>
    public static bool IsStorable(string text) => !text.Contains('\0') && IsWellFormed(text);

    public static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(text[i])) return false;
        }
        return true;
    }

    /// <summary>Refuses a name, id, key or address that is not plain, naming the field.</summary>
    public static string RequirePlain(string text, string field) => IsPlain(text)
        ? text
        : throw BackendException.InvalidParams("Invalid input parameters", field, $"The {field} field must not hold control or invisible characters.");

    /// <summary>
    /// A display name in composed form (NFC) when it is plain and holds something to see: a name made
    /// only of spaces, fillers or combining marks reads as no name at all.
    /// </summary>
    public static string? NormaliseName(string name)
    {
        if (!IsPlain(name)) return null;
        var composed = UnicodeComposition.ToNfc(name);
        foreach (var rune in composed.EnumerateRunes())
        {
            if (IsBlankFiller(rune.Value)) continue;
            switch (Rune.GetUnicodeCategory(rune))
            {
                case UnicodeCategory.SpaceSeparator:
                case UnicodeCategory.NonSpacingMark:
                case UnicodeCategory.EnclosingMark:
                case UnicodeCategory.SpacingCombiningMark:
                    continue;
                default:
                    return composed;
            }
        }
        return null;
    }

    /// <summary>Letters and symbols that draw nothing (the Hangul fillers, the blank Braille pattern).</summary>
    private static bool IsBlankFiller(int codePoint) => codePoint is 0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x2800;
}
