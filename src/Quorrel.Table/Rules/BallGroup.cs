namespace Quorrel.Table;

/// <summary>The two groups of object balls: solids 1–7 and stripes 9–15; the black 8 belongs to neither.</summary>
public enum BallGroup
{
    Solids,
    Stripes,
}

/// <summary>Ball numbers as the rules see them: 0 is the cue ball, 8 the black.</summary>
public static class BallNumbers
{
    public const int CueBall = 0;
    public const int Black = 8;
    /// <summary>Balls in each group; a group is cleared when all of them are down.</summary>
    public const int GroupSize = 7;

    public static bool IsSolid(int n) => n is >= 1 and <= 7;
    public static bool IsStripe(int n) => n is >= 9 and <= 15;

    /// <summary>Whether ball <paramref name="n"/> belongs to <paramref name="group"/>.</summary>
    public static bool IsIn(int n, BallGroup group) => group == BallGroup.Solids ? IsSolid(n) : IsStripe(n);
}
