/*
 * Checks the title and sentence that MatchOutcomeText.Describe makes of a recorded outcome, over
 * matches won, lost, called off and not yet ended.
 */
using Quorrel.Game.Menu;
using Quorrel.Game.Online;

namespace Quorrel.Game.Tests.Online;

/// <summary>What the menu says of a match the player was cut off from, from what the server recorded.</summary>
public sealed class MatchOutcomeTextTests
{
    /// <summary>
    /// The reason alone does not settle the wording. "left" reads as a win or a loss by the won
    /// flag, and "abandoned" has three texts: stake taken and refunded, taken and not given back,
    /// never taken. The last row has not ended, so it carries no reason.
    /// </summary>
    [Theory]
    [InlineData(true, "left", true, true, true, false, 1600L, "Match won", "You won the match at table 2: your opponent left. The prize of 1 600 coins is yours.")]
    [InlineData(true, "left", false, true, true, false, 0L, "Match lost", "You lost the match at table 2: your connection to it was lost. Your stake of 1 000 coins went to your opponent.")]
    [InlineData(true, "decided", false, true, true, false, 0L, "Match lost", "You lost the match at table 2. Your stake of 1 000 coins went to your opponent.")]
    [InlineData(true, "abandoned", false, false, true, true, 0L, "Match called off", "The match at table 2 was called off when the game server stopped. Your stake of 1 000 coins was given back.")]
    [InlineData(true, "abandoned", false, false, true, false, 0L, "Match called off", "The match at table 2 ended without a winner. Your stake of 1 000 coins was not given back.")]
    [InlineData(true, "abandoned", false, false, false, false, 0L, "Match called off", "The match at table 2 ended without a winner. No coins were taken from you.")]
    [InlineData(false, null, false, false, true, false, 0L, "Match cut off", "The match at table 2 has not ended on the server yet; your stake of 1 000 coins is held for it.")]
    public void Each_outcome_says_what_became_of_the_match_and_the_stake(bool ended, string? reason, bool won, bool hasWinner, bool taken, bool refunded, long prize,
        string title, string text)
    {
        // The stake of 1000 is fixed here and the table just below, so the texts must quote those,
        // while the prize comes from the row.
        var outcome = new MatchOutcome(ended, reason, won, hasWinner, 1000, taken, refunded, prize);

        Assert.Equal((title, text), MatchOutcomeText.Describe(outcome, 2));
    }
}
