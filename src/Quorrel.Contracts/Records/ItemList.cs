namespace Quorrel.Contracts.Records;

/// <summary>
/// The owned-items list format of the <c>Cues</c> and <c>Chats</c> records: each item number
/// between two apostrophes, entries joined by ";" (for example "'0';'2'").
/// </summary>
public static class ItemList
{
    /// <summary>The list a new account owns: cue 0.</summary>
    public const string InitialCues = "'0'";

    /// <summary>No chat pack owned.</summary>
    public const string InitialChats = "";

    public static string Entry(int item) => "'" + item.ToString(System.Globalization.CultureInfo.InvariantCulture) + "'";

    /// <summary>
    /// Appends an entry: the list, a semicolon and the entry, even when the list is empty, so a first chat pack is
    /// written ";'3'" as the record format has it. Readers look for whole entries, so the empty first item is harmless.
    /// </summary>
    public static string Append(string list, int item) => list + ";" + Entry(item);

    /// <summary>Whether the list holds the item's entry, apostrophes included (so 12 does not own 1).</summary>
    public static bool Contains(string? list, int item) => list is not null && list.Contains(Entry(item), StringComparison.Ordinal);
}
