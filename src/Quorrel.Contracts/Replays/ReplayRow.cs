using System.Numerics;
using Quorrel.Contracts.Realtime;

namespace Quorrel.Contracts.Replays;

/// <summary>The stroke of a replayed shot: the impulse and the world point the cue ball was struck at.</summary>
public readonly record struct ReplayStroke(Vector3 Force, Vector3 Point);

/// <summary>
/// One row of a finished match's shot log as a replay carries it: the rack (number 0, no stroke), a stroke the server
/// played, or a turn that ran out (no stroke). <see cref="Placement"/> is where the cue ball in hand lay at the stroke,
/// <see cref="CalledPocket"/> the pocket called for it (1 to 6), and <see cref="Verdict"/> the server's verdict, whose
/// table the next row starts from.
/// </summary>
public sealed record ReplayRow(int Number, ReplayStroke? Stroke, Vector2? Placement, int? CalledPocket, ShotVerdict Verdict);
