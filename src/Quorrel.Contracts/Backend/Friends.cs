/*
 * Carries the bodies of the calls that list, add and remove friends, who are identified by their
 * PlayFabId.
 */
namespace Quorrel.Contracts.Backend;

public sealed class GetFriendsListRequest
{
    public bool? IncludeFacebookFriends { get; set; }
    public bool? IncludeSteamFriends { get; set; }
}

public sealed class FriendInfo
{
    public string FriendPlayFabId { get; set; } = "";
    public string? Username { get; set; }
    public string? TitleDisplayName { get; set; }
}

public sealed class GetFriendsListResult
{
    /// <summary>
    /// Starts as an empty list, so an answer without this member can still be looped over.
    /// </summary>
    public List<FriendInfo> Friends { get; set; } = new();
}

public sealed class AddFriendRequest
{
    public string? FriendPlayFabId { get; set; }
}

public sealed class AddFriendResult
{
    /// <summary>
    /// A bare flag; refusals arrive as an ErrorEnvelope instead, for example with
    /// UsersAlreadyFriends.
    /// </summary>
    public bool Created { get; set; }
}

public sealed class RemoveFriendRequest
{
    public string? FriendPlayFabId { get; set; }
}

public sealed class RemoveFriendResult
{
}
