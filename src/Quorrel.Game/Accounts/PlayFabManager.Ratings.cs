using System.Collections;
using Quorrel.Contracts.Backend;
using Quorrel.Engine;
using Quorrel.Game.Online;

namespace Quorrel.Game.Accounts;

/// <summary>
/// The players' skill ratings and the match history, as the server keeps them: the game only reads them
/// (the server moves a rating at the end of each match it decided).
/// </summary>
public sealed partial class PlayFabManager
{
    /// <summary>The ratings of these players; a player the server does not know is missing from the answer.</summary>
    public void ReadRatings(IReadOnlyList<string> players, Action<IReadOnlyList<PlayerStanding>> read, Action<string>? refused = null)
    {
        var ids = players.Where(p => p.Length > 0).Distinct().ToArray();
        if (ids.Length == 0) return;
        RunFunction(CloudFunctionNames.GetRatings, new { players = ids }, result =>
        {
            if (RatingAnswers.Standings(result) is { } standings) read(standings);
            else refused?.Invoke("The server's answer about the ratings could not be read");
        }, refused ?? (_ => { }), "Ratings error");
    }

    /// <summary>
    /// What <paramref name="match"/> did to both players' ratings, the caller's change first. A match the server
    /// has not ended yet (its end is on the way) is asked again for a few seconds; an ended match without
    /// changes (called off) answers none. <paramref name="unanswered"/> runs instead when the server refuses the
    /// question or the match stays open.
    /// </summary>
    public void ReadMatchRatings(string match, Action<IReadOnlyList<RatingMove>> read, Action? unanswered = null) =>
        StartRoutine(MatchRatingsOf(match, read, unanswered));

    private IEnumerator MatchRatingsOf(string match, Action<IReadOnlyList<RatingMove>> read, Action? unanswered)
    {
        for (var attempt = 0; attempt < 20; attempt++)
        {
            (bool Ended, IReadOnlyList<RatingMove> Changes)? moves = null;
            var answered = false;
            RunFunction(CloudFunctionNames.MatchRatings, new { match }, result =>
            {
                moves = RatingAnswers.Moves(result);
                answered = true;
            }, _ => answered = true, "Match ratings error");
            while (!answered) yield return null;
            if (moves is { Ended: true } ended)
            {
                read(ended.Changes);
                yield break;
            }
            if (moves is null) break;
            yield return new WaitForSecondsRealtime(0.25f);
        }
        unanswered?.Invoke();
    }

    /// <summary>The player's own last finished matches, the latest first.</summary>
    public void ReadMatchHistory(Action<IReadOnlyList<HistoryEntry>> read, Action<string> refused) =>
        RunFunction(CloudFunctionNames.MatchHistory, new { }, result =>
        {
            if (RatingAnswers.History(result) is { } history) read(history);
            else refused("The server's answer about your matches could not be read");
        }, refused, "Match history error");
}
