using System.Globalization;

namespace Quorrel.Game.State;

/// <summary>
/// Coin amounts written short: below 1000 as the number, from 1000 in thousands with "k", from 1000000 in
/// millions with "M"; one decimal unless the amount is a whole number of thousands or millions.
/// </summary>
public static class ShortCoinFormat
{
    public static string Format(long n)
    {
        if (n < 1000) return n.ToString(CultureInfo.InvariantCulture);
        if (n < 1000000) return Scaled(n, 1000) + "k";
        return Scaled(n, 1000000) + "M";
    }

    /// <summary>A stake while it counts down: the unit is chosen by the starting stake, always with one decimal.</summary>
    public static string CountingStake(long current, long stake)
    {
        if (stake < 1000) return current.ToString(CultureInfo.InvariantCulture);
        if (stake < 1000000) return OneDecimal(current, 1000) + "k";
        return OneDecimal(current, 1000000) + "M";
    }

    /// <summary>The pot while it counts up: the number up to 999, then one decimal with "k" or "M".</summary>
    public static string CountingPot(long pot) => CountingStake(pot, pot);

    public static bool IsWholeThousandsOrMillions(long n) => n >= 1000 && (n < 1000000 ? n % 1000 == 0 : n % 1000000 == 0);

    private static string OneDecimal(long n, long unit) => (n / (double)unit).ToString("0.0", CultureInfo.InvariantCulture);

    private static string Scaled(long n, long unit)
    {
        var value = n / (double)unit;
        return value.ToString(n % unit == 0 ? "0" : "0.0", CultureInfo.InvariantCulture);
    }
}
