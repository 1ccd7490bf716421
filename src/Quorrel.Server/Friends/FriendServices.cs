using Quorrel.Contracts.Backend;
using Quorrel.Server.CloudFunctions;

namespace Quorrel.Server.Friends;

public static class FriendServices
{
    /// <summary>The friends lists, and the private rooms of invitations to friends.</summary>
    public static IServiceCollection AddFriends(this IServiceCollection services) => services
        .AddScoped<FriendsService>()
        .AddCloudFunction<InvitationRoomFunction>(CloudFunctionNames.InvitationRoom);
}
