using System.Globalization;

namespace Quorrel.Contracts.Records;

/// <summary>The balance in the <c>Coins</c> record: a decimal integer, with a minus sign when negative.</summary>
public static class CoinsRecord
{
    public static string Format(long balance) => balance.ToString(CultureInfo.InvariantCulture);

    public static bool TryParse(string? value, out long balance) =>
        long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out balance);
}
