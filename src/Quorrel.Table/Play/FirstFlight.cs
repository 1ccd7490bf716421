using System.Numerics;

namespace Quorrel.Table;

/// <summary>
/// The cue ball's first flight towards a ball the aim found: on <see cref="TableLayers.CueBallFirstFlight"/> it
/// passes the object balls, and as soon as a sweep from the shot's start along the shot, as long as the way it
/// has come, meets a ball or cushion, it is put at the aimed contact and goes back to the balls' layer. So the
/// first contact is where the aim showed it, however far the ball moved in the last step. The flight goes along
/// the stroke's impulse (<see cref="AlongImpulse"/>), so whoever knows the impulse (the watcher, the server's
/// referee) finds the same flight as the shooter.
/// </summary>
/// <param name="Start">The cue ball's centre when it was struck.</param>
/// <param name="Direction">The shot's direction.</param>
/// <param name="Contact">The cue ball's centre at the aimed contact.</param>
public readonly record struct FirstFlight(Vector3 Start, Vector3 Direction, Vector2 Contact)
{
    /// <summary>How far the sweep of the check reaches: the way the cue ball has come.</summary>
    public float Travelled(Vector3 now) => Vector3.Distance(Start, now);

    /// <summary>Whether the sweep's hit ends the flight: a solid collider other than the cue ball itself.</summary>
    public static bool Reached(bool isTrigger, string hitTag) => StepSweep.IsObstacle(isTrigger, hitTag, BallTags.WhiteBall);

    /// <summary>Where the cue ball goes when the flight ends: the contact, at its own depth.</summary>
    public Vector3 ContactAt(float z) => new(Contact.X, Contact.Y, z);

    /// <summary>The way a stroke of impulse <paramref name="force"/> sends the cue ball, in the table plane: the direction its aim sweep looks along.</summary>
    public static Vector3 AlongImpulse(Vector3 force) => AimLine.Direction(force);

    /// <summary>
    /// The first flight of a cue ball at <paramref name="ball"/> going along <paramref name="direction"/>, when the aim
    /// sweep along it (<see cref="AimLine.Reach"/> far, against <see cref="TableLayers.SweepMask"/>) met the collider
    /// tagged <paramref name="hitTag"/> <paramref name="hitDistance"/> away: a flight to the contact when that is a ball
    /// the shooter may hit first, none otherwise (nothing met: <paramref name="hitTag"/> null).
    /// </summary>
    public static FirstFlight? Aimed(Vector3 ball, Vector3 direction, string? hitTag, float hitDistance, bool groupsAssigned, bool shooterHasSolids)
    {
        if (hitTag is null || !hitTag.Contains(BallTags.BallPrefix, StringComparison.Ordinal)) return null;
        if (!AimLine.MayHitFirst(BallTags.NumberOf(hitTag), groupsAssigned, shooterHasSolids)) return null;
        var end = AimLine.End(ball, direction, hitDistance);
        return new FirstFlight(ball, direction, new Vector2(end.X, end.Y));
    }
}

/// <summary>
/// The sweep of one physics step that keeps a ball the physics lets pass through balls (the cue ball on its
/// first flight) from passing through one: a step longer than the ball's radius is swept, and a hit short of
/// the step's end puts the ball back at the contact.
/// </summary>
public static class StepSweep
{
    /// <summary>A hit this close to the end of the step is the contact the physics already resolved.</summary>
    public const float ContactTolerance = 1e-3f;

    /// <summary>Whether a move of <paramref name="movedSquared"/> (squared) is long enough to be swept, for a ball of <paramref name="radius"/>.</summary>
    public static bool IsLong(float movedSquared, float radius) => movedSquared > radius * radius;

    /// <summary>
    /// Only what the physics moved is swept: a ball on the table that moved no farther than its speed takes it in a
    /// step (a script's placement jumps without passing anything on the way).
    /// </summary>
    public static bool IsPhysicalMove(float distance, float speed, float fixedStep) =>
        distance <= speed * fixedStep * 1.5f + ContactTolerance;

    /// <summary>
    /// Whether the ball passes through some layer of <paramref name="layerMask"/>: <paramref name="meets"/> tells, for
    /// <paramref name="state"/> and a layer, whether the ball meets that layer.
    /// </summary>
    public static bool PassesThroughAny<TState>(int layerMask, TState state, Func<TState, int, bool> meets)
    {
        for (var layer = 0; layer < 32; layer++)
        {
            if ((layerMask & (1 << layer)) != 0 && !meets(state, layer)) return true;
        }
        return false;
    }

    /// <summary>Whether a sweep's hit is something the ball tagged <paramref name="ownTag"/> must not pass: solid, and not itself.</summary>
    public static bool IsObstacle(bool isTrigger, string hitTag, string ownTag) => !isTrigger && hitTag != ownTag;

    /// <summary>Whether a hit <paramref name="hitDistance"/> along a step of <paramref name="length"/> stops the ball there.</summary>
    public static bool Stops(float hitDistance, float length) => hitDistance < length - ContactTolerance;
}
