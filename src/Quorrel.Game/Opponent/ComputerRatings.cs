namespace Quorrel.Game.Opponent;

/// <summary>
/// The nominal skill rating of each computer level, on the scale of the players' ratings (a new player starts at
/// 1500), shown beside the level in the menu. Matches against the computer are offline and move no rating.
/// </summary>
public static class ComputerRatings
{
    public static int Nominal(ComputerLevel level) => level switch
    {
        ComputerLevel.Easy => 1200,
        ComputerLevel.Medium => 1500,
        ComputerLevel.Hard => 1800,
        _ => throw new ArgumentOutOfRangeException(nameof(level), level, null),
    };
}
