using System.Numerics;

namespace Quorrel.Physics;

/// <summary>A cushion piece of a table layout: a rail (long nose) or a pocket jaw.</summary>
public readonly record struct CushionPiece(Vector2 A, Vector2 B, float Radius, bool IsJaw);

/// <summary>
/// A pocket of a table layout. <see cref="MouthA"/> and <see cref="MouthB"/> are the jaw points on the nose line;
/// a ball drops when its centre comes within <see cref="CaptureRadius"/> of <see cref="Centre"/>.
/// </summary>
public readonly record struct PocketPiece(int Number, string Tag, Vector2 Centre, float CaptureRadius, Vector2 MouthA, Vector2 MouthB);

/// <summary>
/// A table described as data: cushion segments, all tagged <see cref="CushionTag"/>, and pocket capture circles,
/// each with its own tag. The physics and the renderer can share one layout so both put the table in the same place.
/// </summary>
public sealed class TableLayout
{
    public TableLayout(string cushionTag, IReadOnlyList<CushionPiece> cushions, IReadOnlyList<PocketPiece> pockets)
    {
        ArgumentNullException.ThrowIfNull(cushionTag);
        CushionTag = cushionTag;
        Cushions = [.. cushions];
        Pockets = [.. pockets];
    }

    /// <summary>The tag every cushion piece reports in contacts.</summary>
    public string CushionTag { get; }

    public IReadOnlyList<CushionPiece> Cushions { get; }

    public IReadOnlyList<PocketPiece> Pockets { get; }

    /// <summary>Adds the cushions and pocket triggers to the world, all on <paramref name="layer"/>.</summary>
    public void AddTo(PhysicsWorld world, int layer = 0)
    {
        foreach (var c in Cushions) world.AddCushion(c.A, c.B, c.Radius, CushionTag, layer);
        foreach (var p in Pockets) world.AddPocket(p.Centre, p.CaptureRadius, p.Tag, layer);
    }
}
