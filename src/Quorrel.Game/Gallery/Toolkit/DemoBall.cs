using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Table;
using Quorrel.Table;

namespace Quorrel.Game.Gallery.Toolkit;

/// <summary>
/// One ball of the demonstration table: keeps its shadow under it, a little outward from the table's
/// middle as the game's balls do, and tells the table when the physics drops it into a pocket.
/// </summary>
public sealed class DemoBall : Behaviour
{
    private const float ShadowOffset = 0.04f;

    public int Number { get; init; }
    public DemoTable? Table { get; set; }
    public Transform? Shadow { get; set; }

    public Rigidbody Body => GetComponent<Rigidbody>()!;

    /// <summary>At rest as the game's table judges its balls.</summary>
    public bool IsAtRest => BallRest.HasStopped(Body);

    public Vector2 TablePosition => new(Transform.Position.X, Transform.Position.Y);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other is PocketCollider) Table?.Pot(this);
    }

    protected override void LateUpdate()
    {
        if (Shadow is null) return;
        var p = Transform.Position;
        var outward = TablePosition - DemoTable.Middle;
        var offset = outward.LengthSquared() > 1e-8f ? Vector2.Normalize(outward) * ShadowOffset : Vector2.Zero;
        Shadow.Position = new Vector3(p.X + offset.X, p.Y + offset.Y, p.Z + 0.04f);
    }
}
