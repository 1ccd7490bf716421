namespace Quorrel.Game.Opponent;

/// <summary>How well the computer plays.</summary>
public enum ComputerLevel
{
    Easy,
    Medium,
    Hard,
}

/// <summary>
/// What a level searches and how steadily it strokes. The search itself is exact (the table physics); a
/// lower level looks at fewer shots and then misses its chosen aim and power by seeded random errors.
/// </summary>
/// <param name="AimErrorDegrees">Standard deviation of the stroke's direction, degrees.</param>
/// <param name="PowerError">Standard deviation of the stroke's power, as a share of the power.</param>
/// <param name="Powers">Powers (1..50) tried for each aim.</param>
/// <param name="Spins">Spin marker offsets (x side, y top or back) tried for each aim and power.</param>
/// <param name="BanksAndKicks">Bank shots of the object ball and kicks of the cue ball, each off one cushion.</param>
/// <param name="RobustnessChecks">The best shots are simulated again with small aim errors, and the steadiest wins.</param>
public sealed record LevelProfile(
    ComputerLevel Level,
    float AimErrorDegrees,
    float PowerError,
    int[] Powers,
    (float X, float Y)[] Spins,
    bool BanksAndKicks,
    int RobustnessChecks)
{
    public static LevelProfile For(ComputerLevel level) => level switch
    {
        ComputerLevel.Easy => new(level, 2.2f, 0.18f, [22, 38], [(0, 0)], false, 0),
        ComputerLevel.Medium => new(level, 0.8f, 0.08f, [16, 28, 42], [(0, 0), (0, 0.8f)], false, 0),
        _ => new(level, 0.12f, 0.03f, [12, 20, 30, 42], [(0, 0), (0, 0.9f), (0, -0.9f)], true, 6),
    };
}

/// <summary>The level names the player reads and types: "easy", "medium", "hard".</summary>
public static class ComputerLevels
{
    public static string Name(ComputerLevel level) => level switch
    {
        ComputerLevel.Easy => "easy",
        ComputerLevel.Medium => "medium",
        _ => "hard",
    };

    public static bool TryParse(string text, out ComputerLevel level)
    {
        switch (text.Trim().ToLowerInvariant())
        {
            case "easy": level = ComputerLevel.Easy; return true;
            case "medium": level = ComputerLevel.Medium; return true;
            case "hard": level = ComputerLevel.Hard; return true;
            default: level = ComputerLevel.Hard; return false;
        }
    }

    /// <summary>How the HUD names the computer: "Computer" with its level.</summary>
    public static string DisplayName(ComputerLevel level) => "Computer (" + Name(level) + ")";
}
