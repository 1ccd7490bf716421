namespace Quorrel.Contracts.Realtime;

/// <summary>
/// Why the server did not relay a player's event: the reason of the <see cref="RealtimeOps.EventRefused"/> frame,
/// which the sender's game logs. The referee's reasons say which rule of the table the event broke.
/// </summary>
public static class RoomEventRefusals
{
    /// <summary>The code lies in the server's own range (<see cref="RoomEvents.FirstServerCode"/> and up).</summary>
    public const string ReservedCode = "reserved code";

    public const string RateLimit = "rate limit";

    public const string NotInRoom = "not in a room";

    /// <summary>Any event from a spectator: it watches and sends nothing into the room.</summary>
    public const string Spectating = "spectators send no events";

    public static string TooLarge(int maxContentBytes) => $"content larger than {maxContentBytes} bytes";

    /// <summary>A table event in a room that has no match being played.</summary>
    public const string NoMatch = "no match";

    /// <summary>The content is not of the kind its code carries.</summary>
    public const string WrongContent = "wrong content";

    /// <summary>A stroke, placement or call from the player not to move, or an announcement from the player who did not shoot.</summary>
    public const string NotYourTurn = "not your turn";

    /// <summary>A stroke, placement or call while a shot is being played out.</summary>
    public const string ShotUnderWay = "shot under way";

    /// <summary>A stroke before the room owner's rack.</summary>
    public const string NoRack = "no rack";

    /// <summary>A rack from the player who does not own the room.</summary>
    public const string NotRoomOwner = "not the room owner";

    /// <summary>A second rack for the same match.</summary>
    public const string RackTaken = "rack already taken";

    /// <summary>A rack whose balls do not lie on the standard rack's slots.</summary>
    public const string NotStandardRack = "not the standard rack";

    /// <summary>An impulse stronger than the shooter's cue gives at full power.</summary>
    public const string TooStrong = "stronger than the cue";

    /// <summary>A strike point farther from the cue ball's centre than the spin marker reaches.</summary>
    public const string SpinOutOfReach = "spin out of reach";

    /// <summary>A stroke that is no impulse in the table's plane.</summary>
    public const string NotAStroke = "not a stroke";

    /// <summary>A stroke on a table that asks for a called pocket first.</summary>
    public const string PocketNotCalled = "pocket not called";

    /// <summary>A pocket call where none is asked for, or of a pocket the table lacks.</summary>
    public const string NoCallHere = "no call here";

    /// <summary>A cue ball in hand from a player who does not have it (or grabbed the wrong side of the break).</summary>
    public const string NotInHand = "cue ball not in hand";

    /// <summary>A cue ball placed outside where it may lie: the break area before the break, off the table, in a pocket.</summary>
    public const string OutsidePlacement = "outside the placement area";

    /// <summary>A cue ball placed on another ball.</summary>
    public const string OnABall = "on a ball";

    /// <summary>An announcement or report that no shot is waiting for.</summary>
    public const string NoShot = "no shot to announce";

    /// <summary>An announcement made a second time for the same shot.</summary>
    public const string AlreadyAnnounced = "already announced";

    /// <summary>An announcement that says something else than the server's verdict.</summary>
    public const string DisagreesWithVerdict = "disagrees with the verdict";

    /// <summary>A table event after the verdict ended the match.</summary>
    public const string MatchOver = "match over";
}
