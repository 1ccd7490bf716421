namespace Quorrel.Table;

/// <summary>The texts of the fouls the rules record; "You" names the shooter (the other side puts the shooter's name there).</summary>
public static class FoulTexts
{
    public const string CueBallDidntStrike = "Cue ball didn't strike another ball";
    public const string FailedToHitStriped = "You failed to hit striped ball";
    public const string FailedToHitSolid = "You failed to hit solid ball";
    public const string FailedToHit8Ball = "You failed to hit 8 ball";
    public const string CueBallPotted = "You poted cue ball";
    public const string InvalidStrike = "Invalid Strike";
    public const string NoBandContact = "No balls hit the ray after first contact";
}
