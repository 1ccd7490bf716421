using System.Globalization;
using System.Text.Json;

namespace Quorrel.Game.Online;

/// <summary>A player's skill rating as the server keeps it, whole.</summary>
public sealed record PlayerStanding(string PlayerId, int Rating, int RatedMatches);

/// <summary>What a match did to one of its players' ratings.</summary>
public sealed record RatingMove(string PlayerId, int Before, int After, int Change);

/// <summary>One finished match of the player's history, as the server recorded it.</summary>
public sealed record HistoryEntry(string Match, int Table, string Opponent, string? OpponentName, bool Won, string Reason, long Coins, int? RatingChange, DateTime EndedAt, string? Replay = null);

/// <summary>Reads the answers of the server's rating functions ("GetRatings", "MatchRatings", "MatchHistory"); null for an answer that is not one.</summary>
public static class RatingAnswers
{
    public static IReadOnlyList<PlayerStanding>? Standings(JsonElement? result) =>
        List(result, "Ratings", o => Text(o, "PlayerId") is { } id && Int(o, "Rating") is { } rating
            ? new PlayerStanding(id, rating, Int(o, "RatedMatches") ?? 0) : null);

    /// <summary>The changes of a match, and whether it has ended; an ended match without changes moved no rating.</summary>
    public static (bool Ended, IReadOnlyList<RatingMove> Changes)? Moves(JsonElement? result)
    {
        if (result is not { ValueKind: JsonValueKind.Object } o) return null;
        var changes = List(result, "Changes", c => Text(c, "PlayerId") is { } id && Int(c, "Before") is { } before && Int(c, "After") is { } after && Int(c, "Change") is { } change
            ? new RatingMove(id, before, after, change) : null);
        return changes is null ? null : (o.TryGetProperty("Ended", out var ended) && ended.ValueKind == JsonValueKind.True, changes);
    }

    public static IReadOnlyList<HistoryEntry>? History(JsonElement? result) =>
        List(result, "Matches", m => Text(m, "Match") is { } id && Int(m, "Table") is { } table && Text(m, "Opponent") is { } opponent
            && m.TryGetProperty("Coins", out var coins) && coins.TryGetInt64(out var amount)
            && Text(m, "EndedAt") is { } ended && DateTime.TryParse(ended, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var endedAt)
                ? new HistoryEntry(id, table, opponent, Text(m, "OpponentName"), m.TryGetProperty("Won", out var won) && won.ValueKind == JsonValueKind.True,
                    Text(m, "Reason") ?? MatchOutcome.Decided, amount, Int(m, "RatingChange"), endedAt, Text(m, "Replay"))
                : null);

    /// <summary>How a rating change reads: "+12", "-8", "±0".</summary>
    public static string Change(int change) => change switch
    {
        > 0 => "+" + change.ToString(CultureInfo.InvariantCulture),
        < 0 => "-" + (-change).ToString(CultureInfo.InvariantCulture),
        _ => "±0",
    };

    private static List<T>? List<T>(JsonElement? result, string property, Func<JsonElement, T?> read) where T : class
    {
        if (result is not { ValueKind: JsonValueKind.Object } o || !o.TryGetProperty(property, out var items) || items.ValueKind != JsonValueKind.Array) return null;
        var list = new List<T>();
        foreach (var item in items.EnumerateArray())
            if (item.ValueKind == JsonValueKind.Object && read(item) is { } value) list.Add(value);
        return list;
    }

    private static string? Text(JsonElement o, string name) => o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static int? Int(JsonElement o, string name) => o.TryGetProperty(name, out var v) && v.TryGetInt32(out var n) ? n : null;
}
