namespace Quorrel.Contracts.Realtime;

/// <summary>What a room event carries, as its receivers read it (the encodings are <see cref="EventContent"/>'s).</summary>
public enum RoomEventContentKind
{
    /// <summary>Nothing the receiver reads: sent as nil, and whatever arrives is let through.</summary>
    None,

    /// <summary>A 32-bit integer.</summary>
    Integer,

    Boolean,

    /// <summary>A text string.</summary>
    Text,

    /// <summary>A vector of three floats.</summary>
    Vector,

    /// <summary>A rotation of four floats (x, y, z, w).</summary>
    Rotation,

    /// <summary>Two vectors: the impulse given to the cue ball and the world point it was applied at.</summary>
    ShotArray,

    /// <summary>Position, velocity and angular velocity of every ball in ball order: a non-empty multiple of three vectors.</summary>
    SnapshotArray,

    /// <summary>The resting positions of the fifteen object balls, ball n at index n − 1.</summary>
    RackArray,

    /// <summary>The server's verdict on a shot (<see cref="ShotVerdict"/>).</summary>
    Verdict,
}
