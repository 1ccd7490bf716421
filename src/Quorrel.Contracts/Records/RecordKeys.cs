namespace Quorrel.Contracts.Records;

/// <summary>The keys of the player-data records.</summary>
public static class RecordKeys
{
    public const string Coins = "Coins";
    public const string Cues = "Cues";
    public const string Chats = "Chats";
    public const string UsedCue = "UsedCue";
    public const string PlayerName = "PlayerName";
    public const string PlayerAvatarUrl = "PlayerAvatarUrl";
    public const string LoggedType = "LoggedType";
    public const string FacebookID = "FacebookID";
    public const string PhoneNumber = "PhoneNumber";
}
