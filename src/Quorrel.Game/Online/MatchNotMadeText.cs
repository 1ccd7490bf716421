using Quorrel.Contracts.Realtime;
using Quorrel.Game.State;

namespace Quorrel.Game.Online;

/// <summary>What a player reads when the server made no match because a stake could not be paid.</summary>
public static class MatchNotMadeText
{
    public static string Describe(int reason, long stake)
    {
        var coins = ExactCoinFormat.Amount(stake) + " coins";
        return reason == MatchNotMadeReasons.OwnStake
            ? "You do not have the " + coins + " of this table's stake, so no game was made. Nobody paid."
            : "Your opponent could not pay the " + coins + " of the stake, so no game was made. Nobody paid.";
    }
}
