namespace Quorrel.Contracts.Replays;

/// <summary>
/// One answer of the "MatchReplay" function: the finished match (its table, the players' names with the breaker first,
/// the winner as an index into <see cref="Players"/> or none, how it ended and when, how long its log is kept) and a page
/// of its rows from <see cref="From"/>, packed by <see cref="ReplayRowsCodec"/> in base64 (<see cref="Shots"/>).
/// <see cref="Next"/> is where the next page starts; none on the last page.
/// </summary>
public sealed record ReplayPage(
    string Replay, int Table, IReadOnlyList<string> Players, int? Winner, string Reason, DateTime EndedAt, DateTime KeptUntil, int From, int? Next,
    string Shots)
{
    /// <summary>The rows of this page.</summary>
    public List<ReplayRow> Rows() => ReplayRowsCodec.Decode(Convert.FromBase64String(Shots));
}
