using System.Numerics;

namespace Quorrel.Table;

/// <summary>
/// The table before a shot: where each ball lies (null once potted), the match standing the rules judge the
/// shot against, the shooter's cue and called pocket. Plain data, so a search can copy it to any thread.
/// </summary>
public sealed record TableState
{
    /// <summary>Balls 0 (the cue ball) to 15: the centre in the table plane, or null when off the table.</summary>
    public required Vector2?[] Balls { get; init; }
    public TableVariant Variant { get; init; }
    public bool BreakPlayed { get; init; }
    public bool GroupsAssigned { get; init; }
    public bool ShooterHasSolids { get; init; }
    public int SolidsPotted { get; init; }
    public int StripesPotted { get; init; }
    /// <summary>The shooter may place the cue ball (inside the break area before the break).</summary>
    public bool CueBallInHand { get; init; }
    /// <summary>The power attribute of the shooter's cue, which scales every stroke.</summary>
    public int CuePower { get; init; }
    /// <summary>The pocket the shooter called (pockets are numbered as the table's pocket triggers).</summary>
    public int CalledPocket { get; init; }

    public bool OwnGroupCleared => GroupsAssigned && EightBallRules.GroupCleared(ShooterHasSolids, SolidsPotted, StripesPotted);

    /// <summary>The object balls the shooter may hit first: any on the open table, the own group, or the black once it is cleared.</summary>
    public bool IsLegalTarget(int n) => IsLegalTarget(Balls, n, GroupsAssigned, ShooterHasSolids, SolidsPotted, StripesPotted);

    /// <summary><see cref="IsLegalTarget(int)"/> for balls and a standing given one by one (no table to build).</summary>
    public static bool IsLegalTarget(Vector2?[] balls, int n, bool groupsAssigned, bool shooterHasSolids, int solidsPotted, int stripesPotted)
    {
        ArgumentNullException.ThrowIfNull(balls);
        if (n < 1 || n > 15 || balls[n] is null) return false;
        if (!groupsAssigned) return n != BallNumbers.Black || OnlyBlackLeft(balls);
        if (EightBallRules.GroupCleared(shooterHasSolids, solidsPotted, stripesPotted)) return n == BallNumbers.Black;
        return BallNumbers.IsIn(n, shooterHasSolids ? BallGroup.Solids : BallGroup.Stripes);
    }

    private static bool OnlyBlackLeft(Vector2?[] balls)
    {
        for (var i = 1; i <= 15; i++)
            if (i != BallNumbers.Black && balls[i] is not null) return false;
        return true;
    }

    /// <summary>The standing of the player who shoots next when the turn passes: the other group.</summary>
    public TableState ForOpponent(Vector2?[] balls) => this with
    {
        Balls = balls,
        ShooterHasSolids = !ShooterHasSolids,
        CueBallInHand = true,
    };
}
