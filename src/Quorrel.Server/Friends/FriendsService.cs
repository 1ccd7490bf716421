/*
 * Reads and changes the friendship rows owned by the calling player. A row points one way, from
 * PlayerId to FriendId, and every query filters on the caller's id as owner. Reads go straight to
 * the database, while adding and removing first trim and check the given id, then run in a write
 * transaction behind the shared gate.
 */
using Microsoft.EntityFrameworkCore;
using Quorrel.Contracts.Backend;
using Quorrel.Server.Accounts;
using Quorrel.Server.Backend;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Friends;

/// <summary>Each player's own friends list; adding someone does not add the caller to theirs.</summary>
public sealed class FriendsService(QuorrelDbContext db, WriteGate gate, ServerOptions options, TimeProvider clock)
{
    public async Task<GetFriendsListResult> GetAsync(Caller caller, CancellationToken cancellation)
    {
        // Oldest friendship first, with FriendId breaking ties so that the order is repeatable.
        // The inner join takes names from the current player rows and leaves out a friendship
        // whose player row is gone.
        var friends = await db.Friendships
            .Where(f => f.PlayerId == caller.PlayerId)
            .OrderBy(f => f.CreatedAt).ThenBy(f => f.FriendId)
            .Join(db.Players, f => f.FriendId, p => p.Id, (f, p) => new FriendInfo
            {
                FriendPlayFabId = p.Id,
                Username = p.Username,
                TitleDisplayName = p.DisplayName,
            })
            .ToListAsync(cancellation);
        return new GetFriendsListResult { Friends = friends };
    }

    public async Task<AddFriendResult> AddAsync(Caller caller, AddFriendRequest request, CancellationToken cancellation)
    {
        var friendId = request.FriendPlayFabId?.Trim();
        if (string.IsNullOrEmpty(friendId)) throw BackendException.Required("FriendPlayFabId");
        InputText.RequirePlain(friendId, "FriendPlayFabId");
        // Compared after trimming, so padding the caller's own id with spaces does not get past
        // this check.
        if (friendId == caller.PlayerId) throw BackendException.InvalidParams("Players cannot add themselves as friends.", "FriendPlayFabId");

        try
        {
            return await db.InWriteTransactionAsync(gate, async () =>
            {
                if (!await db.Players.AnyAsync(p => p.Id == friendId, cancellation))
                    throw new BackendException(BackendErrorCode.AccountNotFound, "User not found");
                if (await db.Friendships.AnyAsync(f => f.PlayerId == caller.PlayerId && f.FriendId == friendId, cancellation))
                    throw AlreadyFriends();
                // Counted before the insert, hence >=: with a limit of 50, the 50th friend is
                // accepted at a count of 49 and the next is refused at 50.
                if (await db.Friendships.CountAsync(f => f.PlayerId == caller.PlayerId, cancellation) >= options.Limits.MaxFriends)
                    throw BackendException.InvalidParams($"A friends list holds at most {options.Limits.MaxFriends} players.");
                db.Friendships.Add(new Friendship { PlayerId = caller.PlayerId, FriendId = friendId, CreatedAt = clock.GetUtcNow().UtcDateTime });
                await db.SaveChangesAsync(cancellation);
                return new AddFriendResult { Created = true };
            }, cancellation);
        }
        catch (DbUpdateException)
        {
            // An insert the database rejects gets the same answer as the lookup above, which
            // covers a pair stored by another request after that lookup.
            throw AlreadyFriends();
        }
    }

    public async Task<RemoveFriendResult> RemoveAsync(Caller caller, RemoveFriendRequest request, CancellationToken cancellation)
    {
        var friendId = request.FriendPlayFabId?.Trim();
        if (string.IsNullOrEmpty(friendId)) throw BackendException.Required("FriendPlayFabId");
        InputText.RequirePlain(friendId, "FriendPlayFabId");
        // The delete runs at once without SaveChangesAsync. Its row count is ignored, so removing
        // someone who is not on the list also succeeds.
        await db.InWriteTransactionAsync(gate, () =>
            db.Friendships.Where(f => f.PlayerId == caller.PlayerId && f.FriendId == friendId).ExecuteDeleteAsync(cancellation), cancellation);
        return new RemoveFriendResult();
    }

    private static BackendException AlreadyFriends() =>
        new(BackendErrorCode.UsersAlreadyFriends, "Users are already friends");
}
