using System.Numerics;

namespace Quorrel.Table;

/// <summary>Why a stroke given as an impulse is not one the cue can give.</summary>
public enum StrokeFault
{
    /// <summary>A value that is not a finite number.</summary>
    NotANumber,
    /// <summary>No impulse, or one out of the table's plane.</summary>
    OutOfPlane,
    /// <summary>Stronger than the strongest stroke of the shooter's cue.</summary>
    TooStrong,
    /// <summary>The strike point lies farther from the cue ball's centre than the spin marker reaches.</summary>
    SpinOutOfReach,
}

/// <summary>
/// What a stroke can be: an impulse in the table plane no stronger than full power with the shooter's cue, struck
/// at a point no farther from the cue ball's centre than the spin marker's edge gives (<see cref="ShotSpin"/>).
/// </summary>
public static class StrokeLimits
{
    /// <summary>Rounding of the game's own impulse and strike point, allowed beyond the limits.</summary>
    public const float RelativeTolerance = 1e-5f;

    /// <summary>The farthest the strike point lies from the cue ball's centre: the spin marker on the edge of its circle.</summary>
    public const float MaxStrikeOffset = ShotSpin.MarkerRange / 20f;

    /// <summary>The impulse of full power with a cue of <paramref name="cuePower"/>.</summary>
    public static float StrongestImpulse(int cuePower) => ShotStroke.MaxPower * ShotStroke.ShotStrength(cuePower);

    /// <summary>Why <paramref name="force"/> struck at <paramref name="point"/> on a cue ball at <paramref name="cueBall"/> is no stroke of a cue of <paramref name="cuePower"/>; null when it is one.</summary>
    public static StrokeFault? Check(Vector3 force, Vector3 point, Vector3 cueBall, int cuePower)
    {
        if (!Finite(force) || !Finite(point)) return StrokeFault.NotANumber;
        if (force.Z != 0 || (force.X == 0 && force.Y == 0)) return StrokeFault.OutOfPlane;
        if (force.Length() > StrongestImpulse(cuePower) * (1 + RelativeTolerance)) return StrokeFault.TooStrong;
        if (Vector3.Distance(point, cueBall) > MaxStrikeOffset * (1 + RelativeTolerance) + 1e-6f) return StrokeFault.SpinOutOfReach;
        return null;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
