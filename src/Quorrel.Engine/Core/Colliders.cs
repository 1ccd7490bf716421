using System.Numerics;

namespace Quorrel.Engine;

/// <summary>
/// A shape of a game object in the world plane. Colliders receive the pointer (the nearest one under the
/// pointer, smallest z first) and, when a physics body or the table uses them, take part in contacts.
/// </summary>
public abstract class Collider : Component
{
    public bool Enabled { get; set; } = true;

    /// <summary>A trigger reports overlaps but stops nothing.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Whether the pointer can hit this collider.</summary>
    public bool ReceivesPointer { get; set; } = true;

    public bool IsActive => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>Whether the world point (x, y) lies inside the shape.</summary>
    public abstract bool ContainsPoint(Vector2 world);
}

/// <summary>A circle in the world plane around the object's position (scaled by its x scale).</summary>
public class CircleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public Vector2 Offset { get; set; }

    public Vector2 WorldCenter
    {
        get
        {
            var p = Transform.TransformPoint(new Vector3(Offset, 0));
            return new Vector2(p.X, p.Y);
        }
    }

    public float WorldRadius => Radius * MathF.Abs(Transform.LossyScale.X);

    public override bool ContainsPoint(Vector2 world) => Vector2.DistanceSquared(world, WorldCenter) <= WorldRadius * WorldRadius;
}

/// <summary>A ball's sphere; in the plane it is the circle of its radius.</summary>
public sealed class SphereCollider : CircleCollider
{
    /// <summary>Surface properties used when the ball meets something.</summary>
    public PhysicMaterial? Material { get; set; }
}

/// <summary>A rectangle in the object's local x/y plane, turned and scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }

    public override bool ContainsPoint(Vector2 world)
    {
        var local = Transform.InverseTransformPoint(new Vector3(world, Transform.Position.Z));
        var d = new Vector2(local.X, local.Y) - Offset;
        return MathF.Abs(d.X) <= Size.X / 2 && MathF.Abs(d.Y) <= Size.Y / 2;
    }
}

/// <summary>Surface properties of a collider.</summary>
public sealed class PhysicMaterial
{
    public string Name { get; init; } = "";
    public float Bounciness { get; init; }
    public float DynamicFriction { get; init; }
    public float StaticFriction { get; init; }
}

/// <summary>A contact as a script sees it: the other object and collider, where, and how hard.</summary>
public sealed class Collision
{
    public required GameObject GameObject { get; init; }
    public required Collider Collider { get; init; }
    public Vector3 Point { get; init; }
    public Vector3 Normal { get; init; }
    public Vector3 RelativeVelocity { get; init; }
    public string Tag => GameObject.Tag;
}
