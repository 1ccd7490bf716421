using System.Numerics;

namespace Quorrel.Table;

/// <summary>
/// The cue's stroke: power steps along the aim become one impulse on the cue ball, struck at the spin point.
/// The balls' mass and spin limit belong here too, since they decide what an impulse does.
/// </summary>
public static class ShotStroke
{
    /// <summary>The weakest and the strongest stroke the power slider gives.</summary>
    public const int MinPower = 1;
    public const int MaxPower = 50;

    /// <summary>Ball mass: the strongest stroke of cue 0 (impulse 1.55) leaves the cue ball at about 33 units/s (5 m/s).</summary>
    public const float BallMass = 0.0466f;
    /// <summary>The balls' spin limit (rad/s) while a shot is played.</summary>
    public const float BallMaxSpin = 150f;

    /// <summary>Impulse per step of power for a cue of the given power attribute.</summary>
    public static float ShotStrength(int cuePower) => (cuePower + 1) * 0.001f + 0.03f;

    /// <summary>
    /// The shot's direction from the cue's aim: the line from the cue's aim point behind the ball to its
    /// centre, made unit length and then laid into the table plane (not made unit length again).
    /// </summary>
    public static Vector3 Direction(Vector3 aim)
    {
        var dir = Vector3.Normalize(aim);
        dir.Z = 0;
        return dir;
    }

    /// <summary>The impulse of <paramref name="power"/> steps along <paramref name="direction"/> with a cue of <paramref name="cuePower"/>.</summary>
    public static Vector3 Impulse(Vector3 direction, int power, int cuePower) => direction * power * ShotStrength(cuePower);

    /// <summary>Where the cue meets the ball at <paramref name="ballCentre"/>: the marker's offset turned with the shot.</summary>
    public static Vector3 StrikePoint(Vector3 ballCentre, Vector3 markerOffset, Vector3 direction) =>
        ballCentre + ShotSpin.StrikeOffset(markerOffset, direction);
}
