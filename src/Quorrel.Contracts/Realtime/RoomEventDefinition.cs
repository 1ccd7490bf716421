using System.Numerics;

namespace Quorrel.Contracts.Realtime;

/// <summary>
/// One numbered room event: its code, its name, the kind of content it carries, who raises it and whether the
/// server reads it on its way (then it passes through the room rather than straight to the other players), and whether
/// spectators of the match receive it (the play on the table; never what one player says or sends to the other).
/// </summary>
public sealed record RoomEventDefinition(byte Code, string Name, RoomEventContentKind Content, RoomEventSource Source, bool ServerReads, bool Spectated = false)
{
    /// <summary>The object balls a rack array places.</summary>
    public const int RackBalls = 15;

    /// <summary>Whether a decoded content is of this event's kind; an event with another kind is a protocol violation.</summary>
    public bool Fits(object? content) => Content switch
    {
        RoomEventContentKind.None => true,
        RoomEventContentKind.Integer => content is int,
        RoomEventContentKind.Boolean => content is bool,
        RoomEventContentKind.Text => content is string,
        RoomEventContentKind.Vector => content is Vector3,
        RoomEventContentKind.Rotation => content is Quaternion,
        RoomEventContentKind.ShotArray => content is Vector3[] { Length: 2 },
        RoomEventContentKind.SnapshotArray => content is Vector3[] { Length: > 0 } snapshot && snapshot.Length % 3 == 0,
        RoomEventContentKind.RackArray => content is Vector3[] { Length: RackBalls },
        RoomEventContentKind.Verdict => content is ShotVerdict,
        _ => false,
    };
}
