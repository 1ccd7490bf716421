namespace Quorrel.Contracts.Realtime;

/// <summary>The texts of <see cref="RoomEvents.MatchAbandoned"/>: why the match ended without a winner, for the player to read.</summary>
public static class MatchAbandonedTexts
{
    /// <summary>The server stopped with the match open.</summary>
    public const string ServerRestarted = "The server restarted. Your stake was returned.";

    /// <summary>After a crash, a player did not come back within the keep-alive time.</summary>
    public const string NotResumed = "The match could not be resumed after the server restarted. Your stake was returned.";
}
