namespace Quorrel.Physics;

/// <summary>How a ball moves between two events.</summary>
public enum MotionPhase
{
    /// <summary>On the table, velocity and angular velocity exactly zero.</summary>
    Resting,

    /// <summary>On the table, not moving, turning about the vertical only.</summary>
    Spinning,

    /// <summary>On the table, rolling without slip, slowed by rolling resistance.</summary>
    Rolling,

    /// <summary>On the table, its contact point slipping over the cloth.</summary>
    Sliding,

    /// <summary>Off the table plane (no freeze-position-z): straight-line motion, no contacts.</summary>
    Free,
}
