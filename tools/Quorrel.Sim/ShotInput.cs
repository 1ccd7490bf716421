using System.Numerics;
using Quorrel.Table;

namespace Quorrel.Sim;

/// <summary>A game shot for the shot runner: the table before the stroke, the stroke, and where the cue ball in hand goes.</summary>
public sealed record ShotInput(TableState Table, Stroke Stroke, Vector2? CueBallAt);
