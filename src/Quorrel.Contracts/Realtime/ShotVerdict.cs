using System.Numerics;

namespace Quorrel.Contracts.Realtime;

/// <summary>What a row of the server's verdicts is about.</summary>
public enum VerdictKind : byte
{
    /// <summary>The match's rack: the table before the break.</summary>
    Rack = 0,

    /// <summary>A stroke the server played.</summary>
    Shot = 1,

    /// <summary>The mover's time ran out on the server's clock: the turn passed, the table stayed.</summary>
    TimeOut = 2,
}

/// <summary>How the verdict's shot left the match.</summary>
public enum VerdictResult : byte
{
    Playing = 0,
    ShooterWon = 1,
    ShooterLost = 2,
}

/// <summary>The group the shooter took with the shot, on an open table.</summary>
public enum VerdictGroupTaken : byte
{
    None = 0,
    Solids = 1,
    Stripes = 2,
}

/// <summary>Where the verdict put the cue ball back after a foul.</summary>
public enum VerdictCueBallSpot : byte
{
    /// <summary>Where it came to rest.</summary>
    Unmoved = 0,

    /// <summary>On the re-spot line in the break area (an invalid break).</summary>
    BreakArea = 1,

    /// <summary>On the re-spot line at the table's centre (the cue ball was potted).</summary>
    TableCentre = 2,
}

/// <summary>
/// The server's judgement of one shot, which both players of the room receive (and the match's shot log keeps):
/// the table the next shot starts from, who plays it, the groups, the cue ball in hand, the foul and whether the
/// match is over. Players are named by their actor numbers in the room. <see cref="Balls"/> holds balls 0 (the cue
/// ball) to 15 in the table plane, null once off the table; after a foul that re-spots the cue ball it is already
/// on its spot. Written and read by <see cref="ShotVerdictCodec"/>.
/// </summary>
public sealed record ShotVerdict
{
    public const int BallCount = 16;

    public VerdictKind Kind { get; init; }

    /// <summary>1 for the first shot of the match; the rack is 0; a time-out keeps the number of the shot before it.</summary>
    public int ShotNumber { get; init; }

    /// <summary>The player who shot (or whose time ran out; for the rack, the breaker).</summary>
    public int Shooter { get; init; }

    /// <summary>The player who moves next; 0 once the match is over.</summary>
    public int NextPlayer { get; init; }

    public VerdictResult Result { get; init; }

    /// <summary>The turn passes (with <see cref="FoulText"/>, a foul).</summary>
    public bool Foul { get; init; }

    /// <summary>The foul's text ("" when the turn simply passes); "You" names the shooter.</summary>
    public string FoulText { get; init; } = "";

    /// <summary>The break has been played once this shot is done.</summary>
    public bool BreakPlayed { get; init; }

    public bool InvalidBreak { get; init; }

    public VerdictGroupTaken GroupTaken { get; init; }

    /// <summary>The groups are assigned after the shot; <see cref="ShooterHasSolids"/> then says whose are whose.</summary>
    public bool GroupsAssigned { get; init; }

    public bool ShooterHasSolids { get; init; }

    public VerdictCueBallSpot CueBallSpot { get; init; }

    /// <summary>The next player may place the cue ball.</summary>
    public bool CueBallInHand { get; init; }

    public required Vector2?[] Balls { get; init; }

    public bool MatchOver => Result != VerdictResult.Playing;

    /// <summary>The shooter plays the next shot too.</summary>
    public bool ShooterContinues => !MatchOver && !Foul;

    /// <summary>Whether the two verdicts say the same (the records compare their ball arrays by reference).</summary>
    public bool SameAs(ShotVerdict other) =>
        this with { Balls = NoBalls } == other with { Balls = NoBalls } && Balls.AsSpan().SequenceEqual(other.Balls);

    private static readonly Vector2?[] NoBalls = [];
}
