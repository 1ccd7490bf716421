using System.Text.Json;

namespace Quorrel.Game.Online;

/// <summary>An online match this player's game was cut off from (its connection was lost during the match or before its prize was claimed).</summary>
public sealed record InterruptedMatch(string Match, int Table);

/// <summary>
/// What the server recorded of a match of this player: whether and how it ended (the record's reasons:
/// "decided", "left", "timeout", "abandoned"), who won, and what became of the player's stake and prize.
/// </summary>
public sealed record MatchOutcome(bool Ended, string? Reason, bool Won, bool HasWinner, long Stake, bool StakeTaken, bool StakeRefunded, long Prize)
{
    public const string Decided = "decided";
    public const string Left = "left";
    public const string TimedOut = "timeout";
    public const string Abandoned = "abandoned";

    /// <summary>The answer of the server's "MatchOutcome" function, or null when it is not one.</summary>
    public static MatchOutcome? Read(JsonElement? result)
    {
        if (result is not { ValueKind: JsonValueKind.Object } o) return null;
        static bool Flag(JsonElement o, string name) => o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;
        static long Number(JsonElement o, string name) => o.TryGetProperty(name, out var v) && v.TryGetInt64(out var n) ? n : 0;
        var reason = o.TryGetProperty("Reason", out var r) && r.ValueKind == JsonValueKind.String ? r.GetString() : null;
        return new MatchOutcome(Flag(o, "Ended"), reason, Flag(o, "Won"), Flag(o, "HasWinner"), Number(o, "Stake"),
            Flag(o, "StakeTaken"), Flag(o, "StakeRefunded"), Number(o, "Prize"));
    }
}
