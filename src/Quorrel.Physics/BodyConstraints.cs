namespace Quorrel.Physics;

/// <summary>
/// Freeze flags of a ball, numbered as game engines usually number them so that stored values carry over.
/// On the table only <see cref="FreezePositionZ"/> matters: it keeps the centre in the table plane and hands the
/// ball to the cloth model. A ball without it is in free flight and meets nothing. The other flags zero their
/// components whenever the game writes a velocity or applies an impulse, and in free flight.
/// </summary>
[Flags]
public enum BodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}
