/*
 * Checks the arithmetic of Glicko2.Update directly, without a server: once against published
 * figures, then through relations that must hold between results.
 */
using Quorrel.Server.Ratings;

namespace Quorrel.Server.Tests.Ratings;

public sealed class Glicko2Tests
{
    [Fact]
    public void The_worked_example_of_Glickmans_paper_ends_where_the_paper_does()
    {
        var player = new SkillRating(1500, 200, 0.06);
        // The three games go in as one rating period, with 1 for a win and 0 for a loss; updating
        // after each game would give other figures.
        var after = Glicko2.Update(player,
        [
            new RatedGame(new SkillRating(1400, 30, 0.06), 1),
            new RatedGame(new SkillRating(1550, 100, 0.06), 0),
            new RatedGame(new SkillRating(1700, 300, 0.06), 0),
        ]);

        Assert.Equal(1464.06, after.Rating, 0.01);
        Assert.Equal(151.52, after.Deviation, 0.01);
        Assert.Equal(0.05999, after.Volatility, 0.00001);
    }

    [Fact]
    public void Two_newcomers_move_apart_by_the_same_amount_and_grow_surer()
    {
        var newcomer = SkillRating.Newcomer;
        var winner = Glicko2.Update(newcomer, [new RatedGame(newcomer, 1)]);
        var loser = Glicko2.Update(newcomer, [new RatedGame(newcomer, 0)]);

        Assert.True(winner.Rating > 1600, $"the winner is at {winner.Rating}");
        Assert.Equal(winner.Rating - 1500, 1500 - loser.Rating, 1e-9);
        Assert.True(winner.Deviation < 350 && loser.Deviation < 350);
        // An upset moves a rating further than the expected result does.
        var strong = new SkillRating(1800, 80, 0.06);
        var expectedWin = Glicko2.Update(strong, [new RatedGame(new SkillRating(1400, 80, 0.06), 1)]);
        var upsetLoss = Glicko2.Update(strong, [new RatedGame(new SkillRating(1400, 80, 0.06), 0)]);
        // At 1800 against 1400 the expected score is about 0.90, so a win moves the rating by a
        // share of 0.10 and a loss by 0.90, roughly nine times as far. The factor 4 leaves room.
        Assert.True(1800 - upsetLoss.Rating > 4 * (expectedWin.Rating - 1800));
    }
}
