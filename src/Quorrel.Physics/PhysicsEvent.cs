using System.Numerics;

namespace Quorrel.Physics;

public enum PhysicsEventKind
{
    /// <summary>A ball struck another ball or a cushion.</summary>
    CollisionEnter,

    /// <summary>A ball's centre came inside a pocket's capture circle.</summary>
    TriggerEnter,

    /// <summary>A ball's centre left a pocket's capture circle.</summary>
    TriggerExit,
}

/// <summary>
/// One contact or trigger report, as seen from <see cref="Ball"/>. A ball-ball contact gives two reports, one for
/// each ball, the first ball of the pair first. <see cref="Time"/> is world time of the contact.
/// </summary>
/// <param name="Point">Contact point (for triggers: the ball centre) in the table plane at the ball's depth.</param>
/// <param name="Normal">Unit normal pointing from the other collider towards <see cref="Ball"/>.</param>
/// <param name="RelativeSpeed">Speed of <see cref="Ball"/> relative to the other collider just before contact.</param>
public readonly record struct PhysicsEvent(
    PhysicsEventKind Kind,
    double Time,
    PhysicsBall Ball,
    PhysicsCollider Other,
    string OtherTag,
    Vector3 Point,
    Vector3 Normal,
    float RelativeSpeed);
