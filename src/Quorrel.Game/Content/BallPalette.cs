using Quorrel.Engine;

namespace Quorrel.Game.Content;

/// <summary>The colours of the sixteen balls: 1-7 solids, 8 black, 9-15 stripes in the colours of 1-7, 0 the cue ball.</summary>
public static class BallPalette
{
    public static readonly Color CueBall = Colors.Hex("#F4EFE0");
    public static readonly Color White = Colors.Hex("#F5F2E9");
    public static readonly Color Ink = Colors.Hex("#15130F");
    public static readonly Color CueDot = Colors.Hex("#C8102E");

    private static readonly Color[] Solids =
    [
        Colors.Hex("#F5B90F"), // 1 yellow
        Colors.Hex("#1746B8"), // 2 blue
        Colors.Hex("#D3202A"), // 3 red
        Colors.Hex("#4E2A84"), // 4 purple
        Colors.Hex("#F0661A"), // 5 orange
        Colors.Hex("#0C7A3C"), // 6 green
        Colors.Hex("#7B1C22"), // 7 maroon
        Colors.Hex("#121212"), // 8 black
    ];

    /// <summary>The main colour of ball <paramref name="number"/> (the stripe's colour for 9-15, ivory for 0).</summary>
    public static Color Of(int number) => number switch
    {
        0 => CueBall,
        >= 1 and <= 8 => Solids[number - 1],
        >= 9 and <= 15 => Solids[number - 9],
        _ => throw new ArgumentOutOfRangeException(nameof(number), "Balls are numbered 0 to 15."),
    };
}
