using System.Numerics;

namespace Quorrel.Table;

/// <summary>
/// Where things lie on the table, in world units: the cushion noses, the pockets, the spots, the ball plane
/// and the places beside the table. The table is a 2:1 rectangle in the x/y plane; z grows away from the viewer.
/// </summary>
public static class TableGeometry
{
    public const float BallRadius = 0.19f;

    public const float CushionLeft = StandardTable.Left;
    public const float CushionRight = StandardTable.Right;
    public const float CushionBottom = StandardTable.Bottom;
    public const float CushionTop = StandardTable.Top;

    public static float CenterX => (CushionLeft + CushionRight) / 2;
    public static float CenterY => (CushionBottom + CushionTop) / 2;
    public static float Length => CushionRight - CushionLeft;
    public static float Width => CushionTop - CushionBottom;

    /// <summary>Depth of the balls' centres during play.</summary>
    public const float BallZ = -0.24f;

    /// <summary>Depth of the cloth and of the table picture.</summary>
    public const float ClothZ = 0.0f;

    /// <summary>Where the cue ball lies when a match starts, in the break area.</summary>
    public static Vector3 CueBallStart => new(-3.9f, CenterY, BallZ);

    /// <summary>The rack's apex: the foot spot, three quarters along the table.</summary>
    public static Vector3 RackApex => new(CushionLeft + Length * 0.75f, CenterY, BallZ);

    /// <summary>Width of the wooden rail around the cushions.</summary>
    public const float RailWidth = 0.5f;

    /// <summary>Radius of a pocket's capture circle, as the standard table has it.</summary>
    public const float PocketRadius = StandardTable.CaptureRadius;

    /// <summary>Pocket centres by pocket number 1..6 (index 0 unused), from the standard table.</summary>
    public static readonly Vector3[] Pockets = BuildPockets();

    private static Vector3[] BuildPockets()
    {
        var pockets = new Vector3[7];
        foreach (var p in StandardTable.Layout.Pockets) pockets[p.Number] = new Vector3(p.Centre, ClothZ);
        return pockets;
    }

    /// <summary>
    /// Where potted balls are gathered: the top of the ball-return channel, which runs beside the table
    /// just outside the right rail (the rail's outer edge is at about x = 6.23).
    /// </summary>
    public static readonly Vector3 CollectionPoint = new(6.56f, 1.317f, 5.45f);

    /// <summary>The lowest place of the ball-return channel, above the spin icon.</summary>
    public const float ChannelBottomY = -2.3f;
}
