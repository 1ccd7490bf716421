using System.Globalization;

namespace Quorrel.Game.Shop;

/// <summary>A price as the shops write it: at least two digits, groups of three split by a space (25, 05, 1 500).</summary>
public static class ShopPrice
{
    public static string Format(long price) => price.ToString("0,0", CultureInfo.InvariantCulture).Replace(',', ' ');
}
