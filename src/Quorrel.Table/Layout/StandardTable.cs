using System.Numerics;
using Quorrel.Physics;

namespace Quorrel.Table;

/// <summary>
/// Geometry of the pool table as the game plays it: the numbers behind the physics' <see cref="TableLayout"/>, shared
/// with the renderer so both put the table in the same place.
/// </summary>
/// <remarks>
/// Cushion noses: x = −5.355 and 5.393, y = −3.288 and 1.995 (a 2:1 table, long side along x). Pockets are
/// numbered 1 top-left, 2 top-middle, 3 top-right, 4 bottom-left, 5 bottom-middle, 6 bottom-right (top is +y) and
/// tagged "Pot" + number. Corner mouths are 2 ball diameters wide (0.76) across the diagonal, with jaws 0.3 long
/// running parallel to the pocket's diagonal; side mouths are 2.2 diameters (0.836) with jaws 0.25 long that lean
/// 14° towards each other. Jaws and rails are zero-radius capsules: a ball meets a jaw point at its own radius, so
/// the knuckles are round. Each pocket's capture circle (radius 0.40) is centred 0.30 behind the middle of its
/// mouth: it crosses the mouth line 0.265 either side of the middle, more than the 0.19 (corner) or 0.228 (side)
/// a ball centre can be off the middle while passing between the jaw points, so every ball that crosses the mouth
/// is caught, while a ball rolling along a rail past a side pocket stays 0.49 from its centre.
/// </remarks>
public static class StandardTable
{
    public const float Left = -5.355f;
    public const float Right = 5.393f;
    public const float Bottom = -3.288f;
    public const float Top = 1.995f;
    public const float BallDiameter = 0.38f;
    public const float CornerMouth = 2 * BallDiameter;
    public const float SideMouth = 2.2f * BallDiameter;
    public const float CornerJawLength = 0.3f;
    public const float SideJawLength = 0.25f;
    public const float SideJawLeanDegrees = 14f;
    public const float PocketDepth = 0.30f;
    public const float CaptureRadius = 0.40f;

    /// <summary>The table of the game: cushions tagged "bumper", pockets "Pot1" … "Pot6".</summary>
    public static TableLayout Layout { get; } = Build();

    public static float CentreX => (Left + Right) / 2;

    public static float CentreY => (Bottom + Top) / 2;

    private static TableLayout Build()
    {
        var cushions = new List<CushionPiece>();
        var pockets = new List<PocketPiece>();
        float corner = CornerMouth / MathF.Sqrt(2);
        float side = SideMouth / 2;
        float xm = CentreX;

        // Rails between the mouths.
        Rail(new(Left + corner, Top), new(xm - side, Top));
        Rail(new(xm + side, Top), new(Right - corner, Top));
        Rail(new(Right, Top - corner), new(Right, Bottom + corner));
        Rail(new(Right - corner, Bottom), new(xm + side, Bottom));
        Rail(new(xm - side, Bottom), new(Left + corner, Bottom));
        Rail(new(Left, Bottom + corner), new(Left, Top - corner));

        Corner(1, Left, Top, -1, 1);
        Side(2, Top, 1);
        Corner(3, Right, Top, 1, 1);
        Corner(4, Left, Bottom, -1, -1);
        Side(5, Bottom, -1);
        Corner(6, Right, Bottom, 1, -1);
        return new TableLayout(BallTags.Bumper, cushions, pockets);

        void Rail(Vector2 a, Vector2 b) => cushions.Add(new CushionPiece(a, b, 0, false));

        void Corner(int number, float x, float y, float sx, float sy)
        {
            var onRailX = new Vector2(x - sx * corner, y);
            var onRailY = new Vector2(x, y - sy * corner);
            var outward = Vector2.Normalize(new Vector2(sx, sy));
            cushions.Add(new CushionPiece(onRailX, onRailX + outward * CornerJawLength, 0, true));
            cushions.Add(new CushionPiece(onRailY, onRailY + outward * CornerJawLength, 0, true));
            var mouth = (onRailX + onRailY) / 2;
            pockets.Add(new PocketPiece(number, BallTags.ForPocket(number), mouth + outward * PocketDepth, CaptureRadius, onRailX, onRailY));
        }

        void Side(int number, float y, float sy)
        {
            var left = new Vector2(xm - side, y);
            var right = new Vector2(xm + side, y);
            float lean = SideJawLeanDegrees * MathF.PI / 180;
            var towardsRight = new Vector2(MathF.Sin(lean), sy * MathF.Cos(lean));
            var towardsLeft = new Vector2(-MathF.Sin(lean), sy * MathF.Cos(lean));
            cushions.Add(new CushionPiece(left, left + towardsRight * SideJawLength, 0, true));
            cushions.Add(new CushionPiece(right, right + towardsLeft * SideJawLength, 0, true));
            pockets.Add(new PocketPiece(number, BallTags.ForPocket(number), new Vector2(xm, y + sy * PocketDepth), CaptureRadius, left, right));
        }
    }
}
