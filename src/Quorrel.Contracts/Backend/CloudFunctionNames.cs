namespace Quorrel.Contracts.Backend;

/// <summary>The cloud functions the server runs, with the names of their parameters.</summary>
public static class CloudFunctionNames
{
    /// <summary>Buys a cue: <c>{index}</c>; answers <c>{Coins, Cues}</c>.</summary>
    public const string BuyCue = "BuyCue";

    /// <summary>Buys a chat-message pack: <c>{index}</c>; answers <c>{Coins, Chats}</c>.</summary>
    public const string BuyChatPack = "BuyChatPack";

    /// <summary>Puts an owned cue into use: <c>{index}</c>; answers <c>{UsedCue}</c>.</summary>
    public const string SelectCue = "SelectCue";

    /// <summary>Credits a reward: <c>{kind}</c> "share", "invite" or "video"; answers <c>{Coins, Reward, RemainingToday}</c>.</summary>
    public const string ClaimReward = "ClaimReward";

    /// <summary>Takes a table's fee for a match the server recorded for the caller's room: <c>{table, match}</c>; answers <c>{Coins, Stake}</c>.</summary>
    public const string TakeStake = "TakeStake";

    /// <summary>Credits the prize to the recorded winner of an ended match whose two stakes were taken: <c>{table, match}</c>; answers <c>{Coins, Prize}</c>.</summary>
    public const string ClaimPrize = "ClaimPrize";

    /// <summary>
    /// What the server recorded of a match of the caller: <c>{table, match}</c>; answers <c>{Ended, Reason, Won, HasWinner, Stake,
    /// StakeTaken, StakeRefunded, Prize}</c> (the caller's own stake and the prize paid to the caller, 0 when none).
    /// </summary>
    public const string MatchOutcome = "MatchOutcome";

    /// <summary>
    /// The private room of an invitation to a friend: <c>{friend}</c> (the friend's id); answers <c>{Room}</c>, a name the
    /// server made for the caller and that friend alone, which the invitation carries.
    /// </summary>
    public const string InvitationRoom = "InvitationRoom";

    /// <summary>
    /// The skill ratings of players: <c>{players}</c> (up to ten ids); answers <c>{Ratings: [{PlayerId, Rating, Deviation,
    /// RatedMatches}]}</c>, whole numbers, for the players that exist (a player without rated matches stands at 1500).
    /// </summary>
    public const string GetRatings = "GetRatings";

    /// <summary>
    /// What a match of the caller did to its players' ratings: <c>{match}</c>; answers <c>{Ended, Changes: [{PlayerId, Before,
    /// After, Change}]}</c>, the caller's first, none for a match without a winner.
    /// </summary>
    public const string MatchRatings = "MatchRatings";

    /// <summary>
    /// The caller's last 50 finished matches, the latest first: no parameters; answers <c>{Matches: [{Match, Table, Opponent,
    /// OpponentName, Won, Reason, Coins, RatingChange, EndedAt, Replay}]}</c> (<c>Replay</c>, the match's replay id, see <see cref="MatchReplay"/>).
    /// </summary>
    public const string MatchHistory = "MatchHistory";

    /// <summary>
    /// A page of a finished match's replay, for any logged-in player who has its id: <c>{replay, from}</c> (<c>from</c>, the
    /// first row wanted, 0 when left out); answers <c>{Replay, Table, Players, Winner, Reason, EndedAt, KeptUntil, From, Next, Shots}</c>
    /// (<see cref="Replays.ReplayPage"/>), <c>Next</c> the row the next page starts at, none on the last page.
    /// </summary>
    public const string MatchReplay = "MatchReplay";

    /// <summary>No parameters: <c>{Friends}</c>, the ids of the caller's friends whose match in play the caller may watch now.</summary>
    public const string WatchableFriends = "WatchableFriends";

    /// <summary>A single-use handle for one payment prompt: <c>{inputValue}</c>; answers <c>{access_token, expires_in}</c>.</summary>
    public const string LipaNaMpesaToken = "LipaNaMpesaToken";

    /// <summary>A single-use handle for one payout: <c>{inputValue}</c>; answers <c>{access_token, expires_in}</c>.</summary>
    public const string GetB2cToken = "GetB2cToken";

    /// <summary>Sends a payment prompt: <c>{amount, phoneNumber, authtoken, partyA}</c>; answers <c>{Request, CustomerMessage}</c>.</summary>
    public const string LipaNaMpesaRequest = "LipaNaMpesaRequest";

    /// <summary>Sells coins for a payout to the registered phone: <c>{amount, phoneNumber, authtoken, partyB}</c>; answers <c>{Request, Coins, WithdrawableCoins}</c>.</summary>
    public const string GetBToken = "GetBToken";

    /// <summary>The table with activity for the caller: <c>{"": ""}</c>; answers the table's name as text, or nothing.</summary>
    public const string CheckForCityName = "CheckForCityName";

    /// <summary>Reports the table the caller joined: <c>{cityName}</c>.</summary>
    public const string PostCityName = "PostCityName";
}

/// <summary>The <see cref="FunctionExecutionError.Error"/> names the economy functions answer.</summary>
public static class CloudFunctionErrors
{
    public const string InvalidParameter = "InvalidParameter";
    public const string UnknownItem = "UnknownItem";
    public const string AlreadyOwned = "AlreadyOwned";
    public const string NotOwned = "NotOwned";
    public const string InsufficientFunds = "InsufficientFunds";
    public const string DailyLimitReached = "DailyLimitReached";
    public const string AlreadyClaimed = "AlreadyClaimed";
    public const string StakeNotTaken = "StakeNotTaken";

    /// <summary>No match of that id and table holds the caller (the same answer whether or not the id exists).</summary>
    public const string UnknownMatch = "UnknownMatch";

    /// <summary>The match has ended: no stake is taken any more.</summary>
    public const string MatchEnded = "MatchEnded";

    /// <summary>The match is still being played: no prize yet.</summary>
    public const string MatchNotEnded = "MatchNotEnded";

    /// <summary>The caller is not the recorded winner of the match.</summary>
    public const string NotWinner = "NotWinner";

    /// <summary>No replay has this id.</summary>
    public const string UnknownReplay = "UnknownReplay";

    /// <summary>The match's shot log was older than the time the server keeps them, and is gone.</summary>
    public const string ReplayExpired = "ReplayExpired";
}
