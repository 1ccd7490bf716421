using Microsoft.EntityFrameworkCore;
using Quorrel.Server.CloudFunctions;
using Quorrel.Server.Realtime;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Friends;

/// <summary>
/// "WatchableFriends" (no parameters): of the caller's friends, those who play a match in play now and hold the caller
/// as a friend, so the friends screen can offer to watch them. Answers <c>{Friends}</c> (their ids).
/// </summary>
public sealed class WatchableFriendsFunction(QuorrelDbContext db, SpectatorFriendships friendships, IGrainFactory grains) : ICloudFunction
{
    public sealed record WatchableFriends(List<string> Friends);

    public async Task<object?> ExecuteAsync(CloudFunctionCall call, CancellationToken cancellation)
    {
        var caller = call.Caller.PlayerId;
        var friends = await db.Friendships.AsNoTracking().Where(f => f.PlayerId == caller).Select(f => f.FriendId).ToListAsync(cancellation);
        var watchable = new List<string>();
        if (friends.Count == 0) return new WatchableFriends(watchable);
        foreach (var friend in await friendships.WatchableByAsync(caller, friends, cancellation))
            if (await grains.GetGrain<IPlayerMatchGrain>(friend).Room() is not null) watchable.Add(friend);
        return new WatchableFriends(watchable);
    }
}
