using System.Numerics;

namespace Quorrel.Game.Table;

/// <summary>
/// Where things lie on the table, in world units: the cushion noses, the pockets, the spots, the ball plane
/// and the places beside the table. The table is a 2:1 rectangle in the x/y plane; z grows away from the viewer.
/// </summary>
public static class TableGeometry
{
    public const float BallRadius = 0.19f;

    public const float CushionLeft = -5.355f;
    public const float CushionRight = 5.393f;
    public const float CushionBottom = -3.288f;
    public const float CushionTop = 1.995f;

    public static float CenterX => (CushionLeft + CushionRight) / 2;
    public static float CenterY => (CushionBottom + CushionTop) / 2;
    public static float Length => CushionRight - CushionLeft;
    public static float Width => CushionTop - CushionBottom;

    /// <summary>Depth of the balls' centres during play.</summary>
    public const float BallZ = -0.24f;

    /// <summary>Depth of the cloth and of the table picture.</summary>
    public const float ClothZ = 0.0f;

    /// <summary>The rack's apex: the foot spot, three quarters along the table.</summary>
    public static Vector3 RackApex => new(CushionLeft + Length * 0.75f, CenterY, BallZ);

    /// <summary>Width of the wooden rail around the cushions.</summary>
    public const float RailWidth = 0.5f;

    /// <summary>Radius of a pocket's opening, and of its trigger circle.</summary>
    public const float PocketRadius = 0.34f;

    /// <summary>Pocket centres by pocket number 1..6 (index 0 unused): the top row left to right, then the bottom row.</summary>
    public static readonly Vector3[] Pockets =
    [
        default,
        new(CushionLeft - 0.08f, CushionTop + 0.08f, ClothZ),
        new((CushionLeft + CushionRight) / 2, CushionTop + 0.2f, ClothZ),
        new(CushionRight + 0.08f, CushionTop + 0.08f, ClothZ),
        new(CushionLeft - 0.08f, CushionBottom - 0.08f, ClothZ),
        new((CushionLeft + CushionRight) / 2, CushionBottom - 0.2f, ClothZ),
        new(CushionRight + 0.08f, CushionBottom - 0.08f, ClothZ),
    ];

    /// <summary>Where potted balls are gathered: the top of the ball-return channel on the right rail.</summary>
    public static readonly Vector3 CollectionPoint = new(5.61f, 1.317f, 5.45f);

    /// <summary>The lowest place of the ball-return channel.</summary>
    public const float ChannelBottomY = -3.05f;
}
