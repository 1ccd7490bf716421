/*
 * Follows the ratings through one online match, from the menu and the pre-match screens to the
 * result screen, the loser's menu and the winner's history. A is a newcomer at 1500, and B is
 * given a rating of 1580 directly in the server's database. B leaves mid-match, which makes A the
 * winner. The expected figures come from the same Glicko-2 code the server project holds, so the
 * test checks that they are carried and shown, not the formula itself.
 */
using Microsoft.Extensions.DependencyInjection;
using Quorrel.Game.Match;
using Quorrel.Game.Menu;
using Quorrel.Game.Result;
using Quorrel.Server.Ratings;
using Quorrel.Server.Storage;

namespace Quorrel.Game.Tests.Online;

/// <summary>The ratings the server keeps, as two games show them around an online match, and the winner's history of it.</summary>
[Collection(TwoGamesCollection.Name)]
public sealed class RatingsTests
{
    [Fact]
    public async Task Both_ratings_show_before_the_match_both_changes_after_it_and_the_winners_history_lists_it()
    {
        await using var games = await TwoGames.StartAsync();
        var (a, b) = (games.A, games.B);
        games.BothToMenu();
        games.Until(() => a.TextOf("RatingText") == "Rating 1500", "the newcomer's rating in the menu");
        // B has played before: close enough to A that they meet at once.
        var seasoned = new SkillRating(1580, 80, 0.06);
        // Stored before either seat chooses a table, so that the pairing and the pre-match screens
        // already work with 1580.
        await SetRatingAsync(games, b.PlayerId, seasoned);

        await games.BothChooseAsync(1, 1);
        games.Until(() => a.Shows("OpponentRating") && a.TextOf("OpponentRating") == "Rating 1580"
            && b.Shows("OpponentRating") && b.TextOf("OpponentRating") == "Rating 1500", "both ratings on both pre-match screens");
        Assert.Equal(("Rating 1500", "Rating 1580"), (a.TextOf("MatchPlayerRating"), b.TextOf("MatchPlayerRating")));
        games.Until(() => a.InScene("GameScene") && b.InScene("GameScene"), "both game scenes");
        // Both stakes must be in before B leaves, since the coins in A's history are reckoned
        // against the stake.
        games.UntilBothStaked();

        // B leaves mid-match: A wins, and both ratings move from what they were before it.
        games.Run(1);
        b.Do(() => b.World.FindObjectOfType<PlayFabAddFriend>()!.LeaveGame());
        games.Until(() => a.InScene("WinnerScene"), "A's result screen");
        // Both updates start from the ratings before the match: A's win (score 1) is taken against
        // B's old rating, and B's loss (score 0) against the newcomer's, not against A's new one.
        var won = RatingFigures.Shown(Glicko2.Update(SkillRating.Newcomer, [new RatedGame(seasoned, 1)]).Rating);
        var lost = RatingFigures.Shown(Glicko2.Update(seasoned, [new RatedGame(SkillRating.Newcomer, 0)]).Rating);
        // Guards the comparisons below: had the update moved nothing, unchanged ratings on the
        // screens would pass too.
        Assert.True(won > 1500 && lost < 1580, $"{won}, {lost}");
        // Both texts stay empty until the changes have arrived, so reading them as soon as the
        // scene opens would be too early.
        games.Until(() => a.TextOf("MyRating").Length > 0 && a.TextOf("OpponentRating").Length > 0, "the changes on the result screen");
        Assert.Equal((WinnerControllerScript.RatingChangeLabel(won, won - 1500), WinnerControllerScript.RatingChangeLabel(lost, lost - 1580)),
            (a.TextOf("MyRating"), a.TextOf("OpponentRating")));
        games.Until(() => b.InScene("Menu") && b.TextOf("RatingText") == InitMenuScript.RatingLabel(lost), "the loser's new rating in the menu");

        // The winner's history: the match, against B by name, with its figures.
        a.Click("BackToMenuButton");
        games.Until(() => a.InScene("Menu") && a.Shows("HistoryButton"), "A's menu");
        a.Click("HistoryButton");
        games.Until(() => a.Shows("HistoryRow"), "the history's row");
        var opponent = b.Read(() => b.Gm.nameMy);
        // The +30 is the prize less the stake: 1.6 × 50 = 80, minus 50. The plus sign can be
        // written in front of the rating change because it was shown above to be positive.
        Assert.Equal((opponent, "Table 1", "Won · they left", "+30", "+" + (won - 1500)),
            (a.TextOf("HistoryOpponent"), a.TextOf("HistoryTable"), a.TextOf("HistoryResult"), a.TextOf("HistoryCoins"), a.TextOf("HistoryRating")));
        Assert.Single(a.Read(() => a.World.FindObjectOfType<MatchHistoryScreen>()!.rows));
        Assert.False(a.Shows("HistoryStatus"));
        a.Click("HistoryBackButton");
        Assert.True(a.Shows("HistoryButton"));
    }

    /// <summary>
    /// Gives a player a rating on the server, in a service scope of its own. It adds a row rather
    /// than changing one, so it is for a player who has no rating stored yet.
    /// </summary>
    private static async Task SetRatingAsync(TwoGames games, string playerId, SkillRating rating)
    {
        await using var scope = games.ServerServices.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<QuorrelDbContext>();
        await db.InWriteTransactionAsync(scope.ServiceProvider.GetRequiredService<WriteGate>(), async () =>
        {
            db.Ratings.Add(new PlayerRating { PlayerId = playerId, Skill = rating, RatedMatches = 12, UpdatedAt = DateTime.UtcNow });
            // Saved inside the callback, so that the write happens within the transaction and
            // while the gate is held.
            await db.SaveChangesAsync();
            return true;
        }, TestContext.Current.CancellationToken);
    }
}
