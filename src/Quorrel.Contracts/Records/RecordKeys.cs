namespace Quorrel.Contracts.Records;

/// <summary>The keys of the player-data records.</summary>
public static class RecordKeys
{
    public const string Coins = "Coins";

    /// <summary>The part of <see cref="Coins"/> that may be sold for money; server-owned, shown to its owner only.</summary>
    public const string WithdrawableCoins = "WithdrawableCoins";
    public const string Cues = "Cues";
    public const string Chats = "Chats";
    public const string UsedCue = "UsedCue";
    public const string PlayerName = "PlayerName";
    public const string PlayerAvatarUrl = "PlayerAvatarUrl";
    public const string LoggedType = "LoggedType";
    public const string FacebookID = "FacebookID";
    public const string PhoneNumber = "PhoneNumber";
}
