using System.Numerics;
using Quorrel.Engine;
using Quorrel.Table;

namespace Quorrel.Game.Table;

/// <summary>
/// Keeps a fast ball from passing through a ball or cushion of <see cref="layerMask"/> that the physics lets it pass:
/// a step longer than the ball's smallest half-extent is swept, and a hit puts the ball back at the contact point.
/// </summary>
/// <remarks>
/// The physics finds every contact's exact time, so a ball it lets meet the masked layers never passes through
/// anything: a sweep of its step would only find the contact the physics already resolved. Such balls are not
/// swept. What is left is the cue ball on its first flight (<see cref="Layers.CueBallFirstFlight"/>), which the
/// physics lets pass the object balls: when a step of the strongest strokes (more than a radius per fixed step)
/// crosses an object ball, the ball stops where it meets it, until the cue controller puts it at the aimed contact.
/// </remarks>
public sealed class DontGoThroughtThings : Behaviour
{
    public int layerMask = Layers.AllLayers;
    public float minimumExtent;
    public float sqrMinimumExtent;
    public Vector3 previousPosition;
    public Rigidbody? myRigidbody;
    public SphereCollider? myCollider;
    public float radius;

    /// <summary>Whether the physics lets this ball pass through some layer of <see cref="layerMask"/>.</summary>
    private bool PassesThroughMaskedLayers() =>
        StepSweep.PassesThroughAny(layerMask, this, static (self, layer) => !self.Physics.GetIgnoreLayerCollision(self.GameObject.Layer, layer));

    /// <summary>
    /// Only what the physics moved is swept: a ball off the table (potted) or placed by a script (re-spot, ball
    /// in hand, the collection point, a replayed snapshot) jumps without passing anything on the way.
    /// </summary>
    private bool IsPhysicalMove(float distance)
    {
        var body = myRigidbody!;
        if ((body.Constraints & RigidbodyConstraints.FreezePositionZ) == 0) return false;
        var script = GetComponent<LockZPosition>();
        if (script is not null && !script.ballActive) return false;
        return StepSweep.IsPhysicalMove(distance, body.Velocity.Length(), Time.FixedDeltaTime);
    }

    protected override void Awake()
    {
        myRigidbody = GetComponent<Rigidbody>();
        myCollider = GetComponent<SphereCollider>();
        var scale = Transform.LocalScale;
        radius = (myCollider?.Radius ?? 0) * scale.X;
        previousPosition = myRigidbody?.Position ?? Transform.Position;
        // A sphere's bounds are a cube of its radius along each scaled axis.
        var r = myCollider?.Radius ?? 0;
        minimumExtent = MathF.Min(MathF.Min(r * MathF.Abs(scale.X), r * MathF.Abs(scale.Y)), r * MathF.Abs(scale.Z));
        sqrMinimumExtent = minimumExtent * minimumExtent;
    }

    protected override void FixedUpdate()
    {
        if (myRigidbody is null) return;
        var position = myRigidbody.Position;
        var movement = position - previousPosition;
        var sqr = movement.LengthSquared();
        if (sqr > sqrMinimumExtent && PassesThroughMaskedLayers() && IsPhysicalMove(MathF.Sqrt(sqr)))
        {
            var length = MathF.Sqrt(sqr);
            var direction = movement / length;
            if (Physics.SphereCast(previousPosition, radius, direction, out var hit, length, layerMask) &&
                hit.Collider.Exists() && StepSweep.IsObstacle(hit.Collider!.IsTrigger, hit.Collider.Tag, Tag) && StepSweep.Stops(hit.Distance, length))
            {
                myRigidbody.Position = previousPosition + direction * hit.Distance;
            }
        }
        previousPosition = myRigidbody.Position;
    }
}
