using System.Numerics;

namespace Quorrel.Engine.Tests.PhysicsBridge;

/// <summary>
/// A plain table for the bridge tests: four cushions ("bumper") along the noses x = −5.355 … 5.393,
/// y = −3.288 … 1.995 meeting at the corners, and a pocket trigger of radius 0.4 on each corner ("Pot1" top-left,
/// "Pot3" top-right, "Pot4" bottom-left, "Pot6" bottom-right). A ball driven into a corner reaches the
/// trigger (its centre stops 0.27 from the corner) before the cushions stop it.
/// </summary>
internal static class BoxTable
{
    public const float Left = -5.355f;
    public const float Right = 5.393f;
    public const float Bottom = -3.288f;
    public const float Top = 1.995f;

    public static void Create(World world, Transform parent)
    {
        Vector2[] corners = [new(Left, Top), new(Right, Top), new(Right, Bottom), new(Left, Bottom)];
        for (var i = 0; i < corners.Length; i++)
        {
            var cushion = world.CreateObject($"Cushion{i + 1}", parent);
            cushion.Tag = "bumper";
            cushion.AddComponent(new CushionCollider { A = corners[i], B = corners[(i + 1) % corners.Length] });
        }
        (string Tag, Vector2 At)[] pockets = [("Pot1", corners[0]), ("Pot3", corners[1]), ("Pot6", corners[2]), ("Pot4", corners[3])];
        foreach (var (tag, at) in pockets)
        {
            var pocket = world.CreateObject(tag, parent);
            pocket.Tag = tag;
            pocket.Transform.Position = new Vector3(at, parent.Position.Z);
            pocket.AddComponent(new PocketCollider { Radius = 0.4f });
        }
    }
}
