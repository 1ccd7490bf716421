using System.Numerics;

namespace Quorrel.Table;

/// <summary>
/// The rack: fifteen slots in five rows behind the apex, filled ball by ball from a free-slot list. Balls 1,
/// 8, 9 and 15 always take the same slots; the others are drawn at random.
/// </summary>
public static class Rack
{
    /// <summary>Free-slot list of the rack, (row, column), in its starting order.</summary>
    public static readonly (int Row, int Column)[] Slots =
    [
        (0, 0), (1, 0), (1, 1), (2, 0), (2, 2), (3, 0), (3, 1), (3, 2), (3, 3), (4, 1), (4, 2), (4, 3), (4, 0), (4, 4), (2, 1),
    ];

    /// <summary>Where the rack slot (row, column) lies: rows go back from the apex, columns across, a ball's width apart.</summary>
    public static Vector3 Position(Vector3 apex, float ballDiameter, int row, int column) =>
        new(apex.X + 0.9f * ballDiameter * row, apex.Y + ballDiameter / 2 * row - ballDiameter * column, apex.Z);

    /// <summary>The position in a free-slot list of <paramref name="count"/> entries that ball <paramref name="n"/> takes.</summary>
    public static int ChooseSlot(int n, int count, Random random) => n switch
    {
        1 => count - 3,
        8 => count - 1,
        9 => count - 2,
        <= 7 => random.Next(0, Math.Max(1, count - 4)),
        _ => count - 1 > 0 ? random.Next(0, count - 1) : 0,
    };

    /// <summary>Racks balls 1..15 (index n − 1) behind <paramref name="apex"/>, drawing the free slots from <paramref name="random"/>.</summary>
    public static Vector3[] Build(Vector3 apex, float ballDiameter, Random random)
    {
        var free = new List<(int Row, int Column)>(Slots);
        var positions = new Vector3[15];
        for (var n = 1; n <= 15; n++)
        {
            var index = ChooseSlot(n, free.Count, random);
            var (row, column) = free[index];
            free.RemoveAt(index);
            positions[n - 1] = Position(apex, ballDiameter, row, column);
        }
        return positions;
    }
}
