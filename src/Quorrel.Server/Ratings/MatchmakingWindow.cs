namespace Quorrel.Server.Ratings;

/// <summary>
/// How far apart two ratings may be for table matchmaking to pair their players, by how long the one who
/// has waited longer has waited: ±100 at once, ±200 after 3 s, ±400 after 6 s, and anyone on the table
/// after 10 s, so that a closer opponent is preferred and nobody waits long for any opponent.
/// </summary>
public static class MatchmakingWindow
{
    public static readonly TimeSpan AnyoneAfter = TimeSpan.FromSeconds(10);

    private static readonly (TimeSpan After, double Spread)[] Steps =
    [
        (TimeSpan.FromSeconds(6), 400),
        (TimeSpan.FromSeconds(3), 200),
        (TimeSpan.Zero, 100),
    ];

    /// <summary>The largest rating difference accepted after <paramref name="waited"/>; infinite from <see cref="AnyoneAfter"/> on.</summary>
    public static double SpreadAfter(TimeSpan waited)
    {
        if (waited >= AnyoneAfter) return double.PositiveInfinity;
        foreach (var (after, spread) in Steps)
            if (waited >= after) return spread;
        return Steps[^1].Spread;
    }

    /// <summary>Whether two waiting players of these ratings may meet, the longer of their two waits being <paramref name="longerWait"/>.</summary>
    public static bool Accepts(double rating, double otherRating, TimeSpan longerWait) =>
        Math.Abs(rating - otherRating) <= SpreadAfter(longerWait);
}
