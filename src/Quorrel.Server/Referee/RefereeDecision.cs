using Quorrel.Contracts.Realtime;

namespace Quorrel.Server.Referee;

/// <summary>
/// An event the room sends because of the referee, as from <paramref name="Sender"/>: to one player
/// (<paramref name="To"/>) or to both (null). A relayed event keeps the sender's own bytes (<paramref name="Raw"/>);
/// the server's own events carry <paramref name="Content"/>.
/// </summary>
internal sealed record RefereeSend(int? To, byte Code, int Sender, object? Content, ReadOnlyMemory<byte>? Raw = null);

/// <summary>A row of the match's shot log: what was played (nothing for a turn that ran out) and the verdict.</summary>
internal sealed record ShotLogEntry(int Number, StrokeImpulse? Stroke, System.Numerics.Vector2? Placement, int? CalledPocket, ShotVerdict Verdict);

/// <summary>The stroke of a shot event: the impulse and the world point it was struck at.</summary>
internal readonly record struct StrokeImpulse(System.Numerics.Vector3 Force, System.Numerics.Vector3 Point);

/// <summary>
/// What the referee makes of an event or of its clock: a refusal for the sender (counted on the match; a claim
/// that disagrees with the verdict is disputed as well), or the events to send, in order; a shot log row and the
/// match's winner to record before those are sent; and the work that follows once they are out (the stroke's play,
/// after the stroke has gone on to the watcher).
/// </summary>
internal sealed class RefereeDecision
{
    public string? Refusal { get; init; }
    public bool Disputed { get; init; }
    public List<RefereeSend> Sends { get; } = new();
    public ShotLogEntry? Log { get; init; }

    /// <summary>The verdict ended the match: the winner's actor.</summary>
    public int? Winner { get; init; }

    public Func<RefereeDecision>? Then { get; init; }

    public static RefereeDecision Refuse(string reason, bool disputed = false) => new() { Refusal = reason, Disputed = disputed };
}
