using System.Numerics;

namespace Quorrel.Game.Opponent;

/// <summary>What kind of shot a candidate is, for the log and the tests.</summary>
public enum ShotKind
{
    Break,
    Pot,
    Bank,
    Kick,
    Safety,
}

/// <summary>
/// One shot as the controls play it: where the cue ball is put when it is in hand, the cue's direction, the
/// power slider's steps, the spin marker's offset and the called pocket.
/// </summary>
/// <param name="CuePlacement">Where the cue ball goes first, when it is in hand and should move.</param>
/// <param name="AngleDegrees">The shot's direction: 0 along +x, counter-clockwise.</param>
/// <param name="Power">Steps of the power slider, 1 to 50.</param>
/// <param name="SpinX">Side spin: the spin marker's horizontal offset (within ±1.65).</param>
/// <param name="SpinY">Top (+) or back (−) spin: the marker's vertical offset.</param>
/// <param name="Target">The object ball aimed at (0 for none).</param>
/// <param name="Pocket">The pocket the target is played into, which is also the called pocket (0 for none).</param>
public readonly record struct ShotPlan(
    Vector2? CuePlacement,
    float AngleDegrees,
    int Power,
    float SpinX,
    float SpinY,
    int Target,
    int Pocket,
    ShotKind Kind)
{
    public Vector2 Direction => new(MathF.Cos(AngleDegrees * MathF.PI / 180f), MathF.Sin(AngleDegrees * MathF.PI / 180f));

    public static float AngleOf(Vector2 direction) => MathF.Atan2(direction.Y, direction.X) * 180f / MathF.PI;
}
