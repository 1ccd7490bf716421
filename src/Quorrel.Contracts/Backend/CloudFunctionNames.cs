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

    /// <summary>Takes a table's fee for a match: <c>{table, match}</c>; answers <c>{Coins, Stake}</c>.</summary>
    public const string TakeStake = "TakeStake";

    /// <summary>Credits the prize of a match whose stake was taken: <c>{table, match}</c>; answers <c>{Coins, Prize}</c>.</summary>
    public const string ClaimPrize = "ClaimPrize";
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
}
