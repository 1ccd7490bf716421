namespace Quorrel.Contracts.Realtime;

/// <summary>The content of <see cref="RoomEvents.MatchNotMade"/>: whose coins did not cover the stake, as its receiver sees it.</summary>
public static class MatchNotMadeReasons
{
    /// <summary>The receiver's own coins fell short (whatever the other player's did).</summary>
    public const int OwnStake = 1;

    /// <summary>The receiver could pay; the other player could not.</summary>
    public const int OpponentStake = 2;
}
