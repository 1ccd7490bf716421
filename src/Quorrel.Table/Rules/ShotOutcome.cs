namespace Quorrel.Table;

/// <summary>How a shot ended the match, if it did.</summary>
public enum MatchResult
{
    /// <summary>The match goes on.</summary>
    Playing,
    ShooterWon,
    ShooterLost,
}

/// <summary>Where the cue ball is put back after the shot.</summary>
public enum CueBallSpot
{
    /// <summary>It stays where it lies.</summary>
    Unmoved,
    /// <summary>Into the break area, after an invalid break.</summary>
    BreakArea,
    /// <summary>At the table's centre, after the cue ball was potted.</summary>
    TableCentre,
}

/// <summary>
/// The open table's group choice. <see cref="Open"/>: the groups were open and the shot clean, so the pots
/// were looked at; <see cref="ShooterTakes"/>: the group the shooter gets (only solids or only stripes went down).
/// </summary>
public readonly record struct GroupChoice(bool Open, BallGroup? ShooterTakes)
{
    public static readonly GroupChoice None = new(false, null);
}

/// <summary>The judgement of a finished shot.</summary>
public sealed record ShotOutcome
{
    public MatchResult Result { get; init; }
    /// <summary>The turn passes to the other player; with a <see cref="FoulText"/> it is a foul.</summary>
    public bool Foul { get; init; }
    /// <summary>The foul's text; "" when the turn passes without one (or there is no foul).</summary>
    public string FoulText { get; init; } = "";
    /// <summary>The break has been played once this shot is done.</summary>
    public bool BreakPlayed { get; init; }
    /// <summary>The shot was the break and did not pot a ball or drive four object balls to a cushion.</summary>
    public bool InvalidBreak { get; init; }
    /// <summary>The group choice of a clean shot on the open table (not looked at on an invalid break or at the end).</summary>
    public GroupChoice Groups { get; init; } = GroupChoice.None;
    public CueBallSpot CueBallSpot { get; init; }

    public bool MatchOver => Result != MatchResult.Playing;
    /// <summary>The same player shoots again.</summary>
    public bool ShooterContinues => !MatchOver && !Foul;
    /// <summary>The other player shoots next.</summary>
    public bool TurnPasses => !MatchOver && Foul;
    /// <summary>
    /// A foul with a text gives the incoming player the cue ball in hand. (The game for two players on one
    /// device hands it over at every turn change.)
    /// </summary>
    public bool CueBallInHand => TurnPasses && FoulText.Length > 0;
}
