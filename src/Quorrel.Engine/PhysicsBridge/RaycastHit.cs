using System.Numerics;

namespace Quorrel.Engine;

/// <summary>What a sweep hit: how far along, where, the surface normal and the collider.</summary>
public struct RaycastHit
{
    public float Distance { get; init; }
    public Vector3 Point { get; init; }
    public Vector3 Normal { get; init; }
    public Collider? Collider { get; init; }
    public Transform? Transform => Collider?.Transform;
    public Rigidbody? Rigidbody => Collider?.GameObject.GetComponent<Rigidbody>();
}

/// <summary>A ray: an origin and a direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction);

/// <summary>Layer numbers and masks the table uses.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Balls = 8;
    /// <summary>The cue ball's first flight towards a predicted contact: meets cushions, not object balls.</summary>
    public const int CueBallFirstFlight = 11;
    public const int AllLayers = -1;

    public static int Mask(params int[] layers)
    {
        var m = 0;
        foreach (var l in layers) m |= 1 << l;
        return m;
    }
}
