using System.Numerics;

namespace Quorrel.Game.Online;

/// <summary>
/// The kind of content each room event carries. An event whose content is of another kind is a protocol
/// violation: the room connection logs it and hands it to nobody.
/// </summary>
public static class RoomEventContent
{
    public static bool Fits(byte code, object? content) => code switch
    {
        RoomEventCode.ShotImpulse => content is Vector3[] { Length: 2 },
        RoomEventCode.BallSnapshot or RoomEventCode.FinalSnapshot => content is Vector3[] { Length: > 0 } s && s.Length % 3 == 0,
        RoomEventCode.CueRotation => content is Quaternion,
        RoomEventCode.CuePullBack or RoomEventCode.TurnToWatcher or RoomEventCode.SpinMarker or RoomEventCode.TurnStays
            or RoomEventCode.HandPosition => content is Vector3,
        RoomEventCode.ReplaySettled or RoomEventCode.ShooterWon or RoomEventCode.ShooterLost => true,
        RoomEventCode.FaultMessage or RoomEventCode.QuickMessage or RoomEventCode.ReadyWithCue => content is string,
        RoomEventCode.GroupsAssigned => content is bool,
        RoomEventCode.RackPositions => content is Vector3[] { Length: 15 },
        RoomEventCode.HandBeforeBreak or RoomEventCode.HandReleased or RoomEventCode.HandAfterBreak or RoomEventCode.BreakDone
            or RoomEventCode.PocketCalled or RoomEventCode.PreMatchPaused or RoomEventCode.PreMatchResumed
            or RoomEventCode.GamePaused or RoomEventCode.GameResumed or RoomEventCode.FriendRequest
            or RoomEventCode.LeftToMenu or RoomEventCode.RematchRequest or RoomEventCode.PlayerLeft => content is int,
        _ => true,
    };

    /// <summary>The content's kind in a log line.</summary>
    public static string KindOf(object? content) => content switch
    {
        null => "none",
        Vector3[] a => $"{a.Length} vectors",
        _ => content.GetType().Name,
    };
}
