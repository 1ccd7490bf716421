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

    private static string Scaled(long n, long unit)
    {
        var value = n / (double)unit;
        return value.ToString(n % unit == 0 ? "0" : "0.0", CultureInfo.InvariantCulture);
    }
}
