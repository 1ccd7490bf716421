namespace Quorrel.Table;

/// <summary>The collision layers of the table: cushions and pockets, the balls, and the cue ball's first flight.</summary>
public static class TableLayers
{
    public const int Cushions = 0;
    public const int Balls = 8;
    /// <summary>The cue ball's first flight towards a predicted contact: it meets cushions, not object balls.</summary>
    public const int CueBallFirstFlight = 11;

    /// <summary>Cushions and balls: what the aim, the first-contact check and the step sweep look for.</summary>
    public const int SweepMask = (1 << Cushions) | (1 << Balls);
}
