using System.Numerics;

namespace Quorrel.Table;

/// <summary>
/// When a ball rests. Speeds are in table units per second, spins in radians per second, and both are
/// compared squared. A ball below the settling limits only creeps or turns on the spot: the table's sensor
/// lays it to rest (its body is put to sleep, which stops it dead). A ball has stopped when both are
/// practically zero; a shot is over when every ball on the table has stopped.
/// </summary>
public static class BallRest
{
    /// <summary>Below this speed (√0.005) a ball only creeps.</summary>
    public const float SettlingSpeed = 0.0707107f;
    /// <summary>Below this spin a ball only turns slowly.</summary>
    public const float SettlingSpin = 0.25f;
    /// <summary>Below this speed and spin a ball has stopped.</summary>
    public const float StoppedSpeed = 1e-5f;

    private const float SettlingSpeedSquared = 0.005f;
    private const float SettlingSpinSquared = SettlingSpin * SettlingSpin;
    private const float StoppedSquared = 1e-10f;

    /// <summary>The ball only creeps or turns slowly: it may be laid to rest.</summary>
    public static bool IsSettling(Vector3 velocity, Vector3 angularVelocity) =>
        velocity.LengthSquared() < SettlingSpeedSquared && angularVelocity.LengthSquared() < SettlingSpinSquared;

    /// <summary>The ball does not move or turn (at rest by itself, laid to rest, or placed).</summary>
    public static bool HasStopped(Vector3 velocity, Vector3 angularVelocity) =>
        velocity.LengthSquared() < StoppedSquared && angularVelocity.LengthSquared() < StoppedSquared;
}
