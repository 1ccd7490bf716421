using System.Numerics;

namespace Quorrel.Game.Content;

/// <summary>Where one pocket of the table picture sits, in world units.</summary>
/// <param name="Center">Centre of the pocket hole.</param>
/// <param name="HoleRadius">Radius of the dark hole.</param>
/// <param name="MouthWidth">Opening between the two cushion noses at the pocket.</param>
/// <param name="IsCorner">Corner pockets open diagonally, side pockets straight across the long cushion.</param>
public sealed record PocketPlacement(Vector2 Center, float HoleRadius, float MouthWidth, bool IsCorner);

/// <summary>
/// The geometry the table pictures are drawn to, in world units (x right, y up; 1 unit ≈ 0.15 m; ball
/// radius 0.19). The cushion noses bound the playing surface; the cloth-covered cushion runs from the
/// nose outwards, then the wooden rail. Pocket centres are parameters so the picture can follow the
/// table physics exactly.
/// </summary>
public sealed record TableArtLayout
{
    public const float BallRadius = 0.19f;

    public float NoseLeft { get; init; } = -5.355f;
    public float NoseRight { get; init; } = 5.393f;
    public float NoseBottom { get; init; } = -3.288f;
    public float NoseTop { get; init; } = 1.995f;

    /// <summary>Width of the cloth-covered cushion from the nose to the wooden rail.</summary>
    public float CushionWidth { get; init; } = 0.24f;

    /// <summary>Width of the wooden rail beyond the cushion.</summary>
    public float RailWidth { get; init; } = 0.55f;

    /// <summary>Rounding of the rail's outer corners.</summary>
    public float OuterCornerRadius { get; init; } = 0.3f;

    /// <summary>How far the jaw face leans from the cushion's normal towards the pocket (corner pockets: 142° facing).</summary>
    public float CornerJawLean { get; init; } = 52f;

    /// <summary>The same for the side pockets (104° facing).</summary>
    public float SideJawLean { get; init; } = 14f;

    /// <summary>Resolution of the table pictures.</summary>
    public float PixelsPerUnit { get; init; } = 128f;

    /// <summary>
    /// The six pockets, in this order: top left, top middle, top right, bottom left, bottom middle,
    /// bottom right ("top" is the cushion at <see cref="NoseTop"/>).
    /// </summary>
    public IReadOnlyList<PocketPlacement> Pockets { get; init; }

    public TableArtLayout() => Pockets = StandardPockets(NoseLeft, NoseRight, NoseBottom, NoseTop);

    public static TableArtLayout Standard { get; } = new();

    public float MiddleX => (NoseLeft + NoseRight) / 2;

    /// <summary>Distance from the nose to the rail's outer edge.</summary>
    public float Border => CushionWidth + RailWidth;

    /// <summary>The world rectangle the table picture covers: the rails' outer edge.</summary>
    public Box WorldRect => new(NoseLeft - Border, NoseBottom - Border, NoseRight + Border, NoseTop + Border);

    /// <summary>Pockets at the corners just outside the nose corners and at the middle of the long cushions.</summary>
    public static IReadOnlyList<PocketPlacement> StandardPockets(float left, float right, float bottom, float top)
    {
        const float cornerOut = 0.15f;
        const float sideOut = 0.22f;
        const float cornerHole = 0.31f;
        const float sideHole = 0.3f;
        const float cornerMouth = 4 * BallRadius;
        const float sideMouth = 2.2f * 2 * BallRadius;
        var mid = (left + right) / 2;
        return
        [
            new(new(left - cornerOut, top + cornerOut), cornerHole, cornerMouth, true),
            new(new(mid, top + sideOut), sideHole, sideMouth, false),
            new(new(right + cornerOut, top + cornerOut), cornerHole, cornerMouth, true),
            new(new(left - cornerOut, bottom - cornerOut), cornerHole, cornerMouth, true),
            new(new(mid, bottom - sideOut), sideHole, sideMouth, false),
            new(new(right + cornerOut, bottom - cornerOut), cornerHole, cornerMouth, true),
        ];
    }
}
