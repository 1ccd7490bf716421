using System.Numerics;

namespace Quorrel.Physics;

/// <summary>Result of a sphere sweep.</summary>
/// <param name="Distance">How far the sweep centre travelled along the (normalised) direction before touching.</param>
/// <param name="Centre">The sweep centre at the moment of contact.</param>
/// <param name="Point">The touching point on the collider's surface.</param>
/// <param name="Normal">Unit normal of the hit surface, pointing back at the sweep centre.</param>
/// <param name="Collider">The ball or cushion hit.</param>
public readonly record struct SweepHit(float Distance, Vector3 Centre, Vector3 Point, Vector3 Normal, PhysicsCollider Collider);
