using System.Numerics;
using Quorrel.Table;

namespace Quorrel.Server.Referee;

/// <summary>
/// The server's own table of one match: where the balls lie, the variant, the break, whose group is which, the
/// cue ball in hand and the pocket called for the coming shot. Players are named by their actor numbers.
/// </summary>
internal sealed class RefereeTable
{
    public RefereeTable(IReadOnlyList<Vector3> rack, TableVariant variant)
    {
        Variant = variant;
        Balls[0] = new Vector2(TableGeometry.CueBallStart.X, TableGeometry.CueBallStart.Y);
        for (var n = 1; n <= rack.Count && n < Balls.Length; n++) Balls[n] = new Vector2(rack[n - 1].X, rack[n - 1].Y);
        // The breaker starts with the cue ball in hand, in the break area.
        CueBallInHand = true;
        FirstTurn = true;
    }

    /// <summary>Balls 0 (the cue ball) to 15, null once off the table.</summary>
    public Vector2?[] Balls { get; private set; } = new Vector2?[16];

    public TableVariant Variant { get; }
    public bool BreakPlayed { get; private set; }

    /// <summary>The actor who plays the solids; 0 while the table is open.</summary>
    public int SolidsPlayer { get; private set; }

    public bool GroupsAssigned => SolidsPlayer != 0;

    /// <summary>The player to move may place the cue ball (inside the break area before the break).</summary>
    public bool CueBallInHand { get; private set; }

    /// <summary>The pocket the player to move called for this turn (pockets numbered 1 to 6), if any.</summary>
    public int? CalledPocket { get; set; }

    /// <summary>The match's first turn: the break, which starts without the turn's pocket call.</summary>
    public bool FirstTurn { get; private set; }

    public Vector2 CueBall => Balls[0] ?? new Vector2(TableGeometry.CueBallStart.X, TableGeometry.CueBallStart.Y);

    /// <summary>The cue ball's centre in the table's space, where the game strikes it.</summary>
    public Vector3 CueBallCentre => new(CueBall, TableGeometry.BallZ);

    public int SolidsPotted => Off(1, 7);
    public int StripesPotted => Off(9, 15);

    /// <summary>Whether <paramref name="mover"/> must call a pocket before the stroke, as the game's turn start asks it.</summary>
    public bool CallRequired(int mover) =>
        !FirstTurn && Variant.MustCallPocket(EightBallRules.GroupCleared(SolidsPlayer == mover, SolidsPotted, StripesPotted));

    /// <summary>The cue ball in hand goes to <paramref name="p"/>.</summary>
    public void PlaceCueBall(Vector2 p) => Balls[0] = p;

    /// <summary>The table as the shot runner plays a stroke of <paramref name="shooter"/> on it.</summary>
    public TableState For(int shooter, int cuePower) => new()
    {
        Balls = (Vector2?[])Balls.Clone(),
        Variant = Variant,
        BreakPlayed = BreakPlayed,
        GroupsAssigned = GroupsAssigned,
        ShooterHasSolids = SolidsPlayer == shooter,
        SolidsPotted = SolidsPotted,
        StripesPotted = StripesPotted,
        CueBallInHand = CueBallInHand,
        CuePower = cuePower,
        CalledPocket = CalledPocket ?? 0,
    };

    /// <summary>After a shot: the balls where they lie (the cue ball re-spotted), the groups, the break, the next turn's hand.</summary>
    public void AfterShot(Vector2?[] balls, bool breakPlayed, int solidsPlayer, bool cueBallInHand)
    {
        Balls = (Vector2?[])balls.Clone();
        BreakPlayed = breakPlayed;
        SolidsPlayer = solidsPlayer;
        NewTurn(cueBallInHand);
    }

    /// <summary>
    /// The table a verdict leaves for the next turn, as the shot log recorded it: the balls, the break, the groups (the
    /// verdict names them for its shooter, <paramref name="shooter"/>, against <paramref name="other"/>) and the hand.
    /// </summary>
    public void Adopt(Contracts.Realtime.ShotVerdict verdict, int shooter, int other) =>
        AfterShot(verdict.Balls, verdict.BreakPlayed, !verdict.GroupsAssigned ? 0 : verdict.ShooterHasSolids ? shooter : other, verdict.CueBallInHand);

    /// <summary>The next turn starts: a new call, the cue ball in hand or not.</summary>
    public void NewTurn(bool cueBallInHand)
    {
        CueBallInHand = cueBallInHand;
        CalledPocket = null;
        FirstTurn = false;
    }

    private int Off(int from, int to)
    {
        var count = 0;
        for (var n = from; n <= to; n++)
            if (Balls[n] is null) count++;
        return count;
    }
}
