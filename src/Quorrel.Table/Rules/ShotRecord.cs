namespace Quorrel.Table;

/// <summary>
/// One shot as the eight-ball rules count it: the table and the match standing it started from, and what
/// the balls did. Facts go in through <see cref="EightBallRules"/>'s recording operations, in the order
/// they happened (the cue ball's first contact, cushion contacts, pots); <see cref="EightBallRules.Evaluate"/>
/// then gives the outcome. Plain data, so a physics simulation can fill one as well as the table's sensors.
/// </summary>
public sealed class ShotRecord
{
    // ---- the table and the match before the shot ----
    public TableVariant Variant { get; set; }
    /// <summary>The pocket the shooter called (pockets are numbered as the table's pocket triggers).</summary>
    public int CalledPocket { get; set; }
    /// <summary>
    /// The record is kept for the shooter. False on a device that only watches the shot: there pots are
    /// counted, but nothing is judged (no valid pot, win or first-contact foul).
    /// </summary>
    public bool ForShooter { get; set; } = true;
    /// <summary>The break has been played earlier in the match.</summary>
    public bool BreakPlayed { get; set; }
    public bool GroupsAssigned { get; set; }
    /// <summary>The shooter's group, when <see cref="GroupsAssigned"/>.</summary>
    public bool ShooterHasSolids { get; set; }
    /// <summary>Solids and stripes potted so far in the match, by either player; they grow during the shot.</summary>
    public int SolidsPotted { get; set; }
    public int StripesPotted { get; set; }
    /// <summary>Object balls that have touched a cushion, each once, in order (the break counts them).</summary>
    public List<int> BallsAtCushion { get; } = new();

    // ---- what the shot did ----
    /// <summary>The cue ball has touched an object ball.</summary>
    public bool TouchedObjectBall { get; set; }
    /// <summary>The number of the object ball the cue ball touched first.</summary>
    public int FirstBallTouched { get; set; }
    /// <summary>Cushion contacts of any ball after the first contact, plus every pot.</summary>
    public int ContactsAfterFirstTouch { get; set; }
    /// <summary>A ball went down that lets the shooter go on.</summary>
    public bool ValidPot { get; set; }
    /// <summary>Valid pots counted in the match so far.</summary>
    public int ValidPots { get; set; }
    /// <summary>A solid, a stripe went down in this shot (what the open table's group choice looks at).</summary>
    public bool SolidWentDown { get; set; }
    public bool StripeWentDown { get; set; }
    /// <summary>The turn passes; with a <see cref="FoulText"/> it is a foul.</summary>
    public bool Foul { get; set; }
    /// <summary>The foul recorded last; "" when the turn passes without one.</summary>
    public string FoulText { get; set; } = "";
    /// <summary>The black went down legally. A black pot also marks <see cref="Lost"/>; a win decides.</summary>
    public bool Won { get; set; }
    public bool Lost { get; set; }

    /// <summary>The shooter's group is all down.</summary>
    public bool OwnGroupCleared => EightBallRules.GroupCleared(ShooterHasSolids, SolidsPotted, StripesPotted);
}
