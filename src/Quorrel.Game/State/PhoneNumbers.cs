namespace Quorrel.Game.State;

/// <summary>
/// The mobile-money numbers the game takes: the nine digits a player types after the fixed +254 (a leading
/// 0 dropped, as the number is written at home), kept as "254" and the nine digits.
/// </summary>
public static class PhoneNumbers
{
    public const string CountryPrefix = "254";

    /// <summary>The nine digits of a number typed after +254, a leading 0 dropped; null when it is no such number.</summary>
    public static string? NineDigits(string typed)
    {
        var digits = typed.Trim();
        if (digits.Length == 10 && digits[0] == '0') digits = digits[1..];
        return digits.Length == 9 && digits.All(char.IsAsciiDigit) ? digits : null;
    }

    /// <summary>"254" and nine digits, as payments take it.</summary>
    public static bool IsFull(string? phone) =>
        phone is { Length: 12 } && phone.StartsWith(CountryPrefix, StringComparison.Ordinal) && phone.All(char.IsAsciiDigit);

    /// <summary>"+254 712 345 678" for a full number, otherwise null.</summary>
    public static string? Display(string? phone) =>
        IsFull(phone) ? $"+{CountryPrefix} {phone![3..6]} {phone[6..9]} {phone[9..]}" : null;
}
