using System.Globalization;

namespace Quorrel.Game.State;

/// <summary>
/// A balance to the coin, as the menu and the finance screen show it: "0" for none, otherwise at least two
/// digits with a space between groups of three (07, 2 800, 100 050). A player who sells coins needs the exact
/// figure; prizes and fees keep the <see cref="ShortCoinFormat"/>.
/// </summary>
public static class ExactCoinFormat
{
    public static string Format(long coins) =>
        coins == 0 ? "0" : coins.ToString("0,0", CultureInfo.InvariantCulture).Replace(',', ' ');

    /// <summary>An amount in a sentence (a stake, a prize): groups of three apart, no leading zero (7, 50, 2 500).</summary>
    public static string Amount(long coins) => coins.ToString("#,0", CultureInfo.InvariantCulture).Replace(',', ' ');
}
