namespace Quorrel.Contracts.Realtime;

/// <summary>
/// Why the server did not relay a player's event: the reason of the <see cref="RealtimeOps.EventRefused"/> frame,
/// which the sender's game logs.
/// </summary>
public static class RoomEventRefusals
{
    /// <summary>The code lies in the server's own range (<see cref="RoomEvents.FirstServerCode"/> and up).</summary>
    public const string ReservedCode = "reserved code";

    public const string RateLimit = "rate limit";

    public const string NotInRoom = "not in a room";

    public static string TooLarge(int maxContentBytes) => $"content larger than {maxContentBytes} bytes";
}
