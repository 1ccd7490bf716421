using System.Numerics;
using Quorrel.Engine;
using Quorrel.Physics;
using Quorrel.Table;

namespace Quorrel.Game.Table;

/// <summary>Builds the table's cushions and pockets as scene objects the physics knows.</summary>
public static class TableColliders
{
    /// <summary>
    /// Creates one object per cushion piece (tag "bumper") and one per pocket ("Pot1" … "Pot6", tagged the
    /// same) under <paramref name="parent"/>, from the standard table unless another layout is given.
    /// </summary>
    public static IReadOnlyList<GameObject> Create(World world, Transform parent, TableLayout? layout = null)
    {
        layout ??= StandardTable.Layout;
        var created = new List<GameObject>();
        var n = 0;
        foreach (var piece in layout.Cushions)
        {
            var obj = world.CreateObject($"Cushion{++n}", parent);
            obj.Tag = layout.CushionTag;
            var c = new CushionCollider { A = piece.A, B = piece.B, Radius = piece.Radius };
            obj.AddComponent(c);
            created.Add(obj);
        }
        foreach (var pocket in layout.Pockets)
        {
            var obj = world.CreateObject(pocket.Tag, parent);
            obj.Tag = pocket.Tag;
            obj.Transform.Position = new Vector3(pocket.Centre, parent.Position.Z);
            obj.AddComponent(new PocketCollider { Radius = pocket.CaptureRadius / MathF.Max(1e-6f, MathF.Abs(obj.Transform.LossyScale.X)) });
            created.Add(obj);
        }
        return created;
    }
}
