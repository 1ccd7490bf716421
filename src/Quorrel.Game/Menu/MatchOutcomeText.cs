/*
 * Turns the outcome of a match into the heading and body of the menu's dialog. The checks run in a
 * fixed order, not ended, won, another winner, stake refunded, and the first that holds picks the
 * text; what passes them all ended without a winner. Nothing is kept between calls.
 */
using System.Globalization;
using Quorrel.Game.State;
using Quorrel.Game.Online;

namespace Quorrel.Game.Menu;

/// <summary>What the menu tells a player whose game was cut off from a match: what became of the match and of the stake.</summary>
public static class MatchOutcomeText
{
    public const string Lost = "Match lost";
    public const string Won = "Match won";
    public const string CalledOff = "Match called off";
    /// <summary>
    /// Also the heading MatchOutcomeNotice shows when the outcome could not be read at all.
    /// </summary>
    public const string Open = "Match cut off";

    public static (string Title, string Text) Describe(MatchOutcome outcome, int table)
    {
        var match = "The match at table " + table.ToString(CultureInfo.InvariantCulture);
        var stake = Coins(outcome.Stake);
        if (!outcome.Ended)
            return (Open, match + " has not ended on the server yet" + (outcome.StakeTaken ? "; your stake of " + stake + " is held for it." : "."));
        if (outcome.Won)
        {
            var how = outcome.Reason switch
            {
                MatchOutcome.Left => ": your opponent left.",
                MatchOutcome.TimedOut => ": your opponent's game stopped answering.",
                _ => ".",
            };
            // A prize of 0 drops the last sentence, so a win whose prize claim failed promises no
            // coins.
            return (Won, "You won the match at table " + table.ToString(CultureInfo.InvariantCulture) + how
                + (outcome.Prize > 0 ? " The prize of " + Coins(outcome.Prize) + " is yours." : ""));
        }
        // Won was ruled out above, so a winner here is the opponent; tested first, this would
        // report a won match with HasWinner set as lost.
        if (outcome.HasWinner)
        {
            var how = outcome.Reason switch
            {
                MatchOutcome.TimedOut => ": your game stopped answering for too long.",
                MatchOutcome.Left => ": your connection to it was lost.",
                _ => ".",
            };
            return (Lost, "You lost the match at table " + table.ToString(CultureInfo.InvariantCulture) + how
                + (outcome.StakeTaken ? " Your stake of " + stake + " went to your opponent." : ""));
        }
        // Only a server that stopped gives stakes back: its rooms went with it.
        if (outcome.StakeRefunded) return (CalledOff, match + " was called off when the game server stopped. Your stake of " + stake + " was given back.");
        // Reached with no winner and no refund, so StakeTaken alone decides whether coins are
        // reported as gone.
        return (CalledOff, match + " ended without a winner." + (outcome.StakeTaken ? " Your stake of " + stake + " was not given back." : " No coins were taken from you."));
    }

    private static string Coins(long amount) => ExactCoinFormat.Amount(amount) + " coins";
}
