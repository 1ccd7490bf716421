using Microsoft.EntityFrameworkCore;
using Quorrel.Contracts.Backend;
using Quorrel.Server.CloudFunctions;
using Quorrel.Server.Realtime;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Friends;

/// <summary>
/// "InvitationRoom" <c>{friend}</c>: the name of a new private room for an invitation from the caller to the
/// friend, which the rooms keep for those two players alone. Answers <c>{Room}</c>.
/// </summary>
public sealed class InvitationRoomFunction(InvitationRoomSeals seals, QuorrelDbContext db) : ICloudFunction
{
    public sealed record InvitationRoom(string Room);

    public async Task<object?> ExecuteAsync(CloudFunctionCall call, CancellationToken cancellation)
    {
        var friend = call.Parameters.RequireString("friend", QuorrelDbContext.IdLength);
        if (friend == call.Caller.PlayerId)
            throw new CloudFunctionRefusal(CloudFunctionErrors.InvalidParameter, "An invitation goes to another player.");
        if (!await db.Players.AnyAsync(p => p.Id == friend, cancellation))
            throw new CloudFunctionRefusal(CloudFunctionErrors.InvalidParameter, "There is no player with this id.");
        return new InvitationRoom(seals.Issue(call.Caller.PlayerId, friend));
    }
}
