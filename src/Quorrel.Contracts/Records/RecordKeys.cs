namespace Quorrel.Contracts.Records;

/// <summary>The keys of the player-data records.</summary>
public static class RecordKeys
{
    public const string Coins = "Coins";

    /// <summary>The part of <see cref="Coins"/> that may be sold for money; server-owned, shown to its owner only.</summary>
    public const string WithdrawableCoins = "WithdrawableCoins";

    /// <summary>
    /// How many of the player's payments and payouts have stayed unresolved with the provider for a
    /// long while and are being checked; server-owned, shown to its owner only, absent when none.
    /// </summary>
    public const string PaymentsBeingChecked = "PaymentsBeingChecked";
    public const string Cues = "Cues";
    public const string Chats = "Chats";
    public const string UsedCue = "UsedCue";
    public const string PlayerName = "PlayerName";
    public const string PlayerAvatarUrl = "PlayerAvatarUrl";
    public const string LoggedType = "LoggedType";
    public const string FacebookID = "FacebookID";
    public const string PhoneNumber = "PhoneNumber";
}
