using System.Numerics;

namespace Quorrel.Table;

/// <summary>
/// Where the cue strikes the cue ball, from the spin marker's offset. The marker offset becomes a strike
/// offset as if every shot went along +x: its y is the side offset (positive to the shooter's left) and its
/// z the height (negative above the centre). The strike point turns with the shot, so left and right spin
/// mean the same to the player whichever way the cue points.
/// </summary>
public static class ShotSpin
{
    /// <summary>How far the spin marker may move from its centre, in world units.</summary>
    public const float MarkerRange = 1.65f;

    /// <summary>The marker's offset from its centre, kept within <see cref="MarkerRange"/> of it.</summary>
    public static Vector2 ClampMarker(Vector2 offset) =>
        offset.Length() > MarkerRange ? Vector2.Normalize(offset) * MarkerRange : offset;

    /// <summary>The strike point's offset for a shot along +x from the marker's offset.</summary>
    public static Vector3 MarkerOffset(Vector2 offset) => new(0, -offset.X / 20f, -offset.Y / 20f);

    /// <summary>The strike point's offset from the ball's centre for a shot along <paramref name="shotDirection"/> (x and y used).</summary>
    public static Vector3 StrikeOffset(Vector3 markerOffset, Vector3 shotDirection)
    {
        var along = new Vector2(shotDirection.X, shotDirection.Y);
        if (along.LengthSquared() < 1e-12f) return markerOffset;
        along = Vector2.Normalize(along);
        var left = new Vector2(-along.Y, along.X);
        var side = left * markerOffset.Y;
        return new Vector3(side.X, side.Y, markerOffset.Z);
    }
}
