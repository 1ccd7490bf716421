using Quorrel.Contracts.Backend;
using Quorrel.Server.CloudFunctions;

namespace Quorrel.Server.Friends;

public static class FriendServices
{
    /// <summary>The friends lists, the private rooms of invitations to friends, and the friends' matches one may watch.</summary>
    public static IServiceCollection AddFriends(this IServiceCollection services) => services
        .AddScoped<FriendsService>()
        .AddCloudFunction<InvitationRoomFunction>(CloudFunctionNames.InvitationRoom)
        .AddCloudFunction<WatchableFriendsFunction>(CloudFunctionNames.WatchableFriends);
}
