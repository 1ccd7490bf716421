using System.Numerics;

namespace Quorrel.Table;

/// <summary>A stroke of the cue: as the player gives it (<see cref="CueStroke"/>) or as an impulse on the cue ball (<see cref="ImpulseStroke"/>).</summary>
public abstract record Stroke;

/// <summary>
/// The player's stroke: <paramref name="Power"/> steps (1..50) along <paramref name="Aim"/>, the cue's line from its
/// aim point behind the cue ball to the ball's centre (any length; (cos a, sin a, 0) aims at a degrees), and the spin
/// marker's offset from its centre (<paramref name="Spin"/>, kept within its circle). The shooter's cue power is the table's.
/// </summary>
public sealed record CueStroke(Vector3 Aim, int Power, Vector2 Spin = default) : Stroke
{
    /// <summary>A stroke at <paramref name="degrees"/> (0 along +x, counter-clockwise).</summary>
    public static CueStroke At(float degrees, int power, Vector2 spin = default)
    {
        var radians = degrees * MathF.PI / 180f;
        return new CueStroke(new Vector3(MathF.Cos(radians), MathF.Sin(radians), 0), power, spin);
    }
}

/// <summary>
/// A stroke as an impulse <paramref name="Force"/> on the cue ball at the world point <paramref name="Point"/>, as a
/// room's shot event carries it; the first flight goes along the impulse, as the game's does.
/// </summary>
public sealed record ImpulseStroke(Vector3 Force, Vector3 Point) : Stroke;
