using System.Numerics;

namespace Quorrel.Table;

/// <summary>
/// Where the balls of a shot lie at <paramref name="time"/> (seconds from the stroke): balls 0 to 15 in the table
/// plane, null once potted or off the table. The array is the runner's own and changes with the next step.
/// </summary>
public delegate void ShotSteps(double time, IReadOnlyList<Vector2?> balls);
