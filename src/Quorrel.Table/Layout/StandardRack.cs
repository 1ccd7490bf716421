using System.Numerics;

namespace Quorrel.Table;

/// <summary>
/// Whether a rack is the game's: every ball on a slot of <see cref="Rack"/> behind the foot spot, balls 1, 8, 9 and
/// 15 on the slots they always take, and the other eleven on the other eleven slots in any order.
/// </summary>
public static class StandardRack
{
    /// <summary>How far a ball may lie from its slot's centre (the floats of the rack builder, written and read).</summary>
    public const float Tolerance = 1e-4f;

    /// <summary>The slots that balls 1, 8, 9 and 15 always take.</summary>
    public static readonly IReadOnlyDictionary<int, (int Row, int Column)> FixedSlots = new Dictionary<int, (int, int)>
    {
        [1] = (4, 0),
        [8] = (2, 1),
        [9] = (4, 3),
        [15] = (4, 4),
    };

    /// <summary>The centre of rack slot (row, column) on the standard table.</summary>
    public static Vector3 SlotCentre(int row, int column) =>
        Rack.Position(TableGeometry.RackApex, StandardTable.BallDiameter, row, column);

    /// <summary>Whether <paramref name="rack"/> (ball n at index n − 1) is a standard rack.</summary>
    public static bool IsStandard(IReadOnlyList<Vector3> rack)
    {
        if (rack.Count != Rack.Slots.Length) return false;
        var taken = new bool[Rack.Slots.Length];
        for (var n = 1; n <= rack.Count; n++)
        {
            var slot = SlotOf(rack[n - 1]);
            if (slot < 0 || taken[slot]) return false;
            if (FixedSlots.TryGetValue(n, out var fixedSlot) && Rack.Slots[slot] != fixedSlot) return false;
            taken[slot] = true;
        }
        return true;
    }

    /// <summary>The index in <see cref="Rack.Slots"/> of the slot whose centre <paramref name="p"/> lies on, or −1.</summary>
    private static int SlotOf(Vector3 p)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return -1;
        for (var i = 0; i < Rack.Slots.Length; i++)
        {
            var centre = SlotCentre(Rack.Slots[i].Row, Rack.Slots[i].Column);
            if (MathF.Abs(p.X - centre.X) <= Tolerance && MathF.Abs(p.Y - centre.Y) <= Tolerance && MathF.Abs(p.Z - centre.Z) <= Tolerance) return i;
        }
        return -1;
    }
}
