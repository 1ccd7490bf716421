using Quorrel.Contracts.Replays;

namespace Quorrel.Game.Replays;

/// <summary>
/// A finished match's replay as the server answered it, every page read: the table, the two players' names (the
/// breaker first), the winner as an index into them (none for a match nobody won), how it ended, and its rows.
/// </summary>
public sealed record ReplayMatch(string Replay, int Table, IReadOnlyList<string> Players, int? Winner, string Reason, DateTime EndedAt,
    DateTime KeptUntil, IReadOnlyList<ReplayRow> Rows)
{
    /// <summary>The match of the pages, in order (the first page's header holds for the match).</summary>
    public static ReplayMatch Of(IReadOnlyList<ReplayPage> pages)
    {
        if (pages.Count == 0) throw new ArgumentException("A replay has at least one page.", nameof(pages));
        var first = pages[0];
        return new ReplayMatch(first.Replay, first.Table, first.Players, first.Winner, first.Reason, first.EndedAt, first.KeptUntil,
            pages.SelectMany(p => p.Rows()).ToList());
    }
}
