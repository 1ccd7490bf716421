/*
 * Lists, adds and removes the rows that put one player on another's friends list. Adding and
 * removing take the friend's id from the request, check it, change the row in a write transaction,
 * and only then tell that friend's chat grain. Refusals leave as a BackendException, whereas a
 * chat failure is logged and the call still succeeds.
 */
using Microsoft.EntityFrameworkCore;
using Quorrel.Contracts.Backend;
using Quorrel.Server.Accounts;
using Quorrel.Server.Backend;
using Quorrel.Server.Chat;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Friends;

/// <summary>
/// Each player's own friends list; adding someone does not add the caller to theirs. The list also says who sees
/// the player's presence in the chat, so each change is passed on to the chat of the friend it names.
/// </summary>
public sealed class FriendsService(QuorrelDbContext db, WriteGate gate, ServerOptions options, TimeProvider clock, IGrainFactory grains, ILogger<FriendsService> log)
{
    /// <summary>
    /// Oldest friendship first, with the friend's id settling equal times so the order stays
    /// stable. The inner join takes names from the current player rows, so a friendship without a
    /// player row is left out.
    /// </summary>
    public async Task<GetFriendsListResult> GetAsync(Caller caller, CancellationToken cancellation)
    {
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
        // Trimming first lets one check refuse null, empty and blank ids, and makes the comparison
        // with the caller's own id ignore surrounding spaces.
        var friendId = request.FriendPlayFabId?.Trim();
        if (string.IsNullOrEmpty(friendId)) throw BackendException.Required("FriendPlayFabId");
        InputText.RequirePlain(friendId, "FriendPlayFabId");
        if (friendId == caller.PlayerId) throw BackendException.InvalidParams("Players cannot add themselves as friends.", "FriendPlayFabId");

        AddFriendResult result;
        try
        {
            // The checks share a transaction with the insert, and a refusal thrown inside it skips
            // the chat call below.
            result = await db.InWriteTransactionAsync(gate, async () =>
            {
                if (!await db.Players.AnyAsync(p => p.Id == friendId, cancellation))
                    throw new BackendException(BackendErrorCode.AccountNotFound, "User not found");
                if (await db.Friendships.AnyAsync(f => f.PlayerId == caller.PlayerId && f.FriendId == friendId, cancellation))
                    throw AlreadyFriends();
                // Counts the rows before the insert: with a limit of 50, a caller with 49 friends
                // may add one more and a caller with 50 is refused.
                if (await db.Friendships.CountAsync(f => f.PlayerId == caller.PlayerId, cancellation) >= options.Limits.MaxFriends)
                    throw BackendException.InvalidParams($"A friends list holds at most {options.Limits.MaxFriends} players.");
                db.Friendships.Add(new Friendship { PlayerId = caller.PlayerId, FriendId = friendId, CreatedAt = clock.GetUtcNow().UtcDateTime });
                await db.SaveChangesAsync(cancellation);
                return new AddFriendResult { Created = true };
            }, cancellation);
        }
        catch (DbUpdateException)
        {
            // A save that the database rejects gets the same answer as the duplicate check above.
            throw AlreadyFriends();
        }
        await TellChatAsync(friendId, caller.PlayerId, added: true);
        return result;
    }

    /// <summary>
    /// Removing someone who is not on the list succeeds too: the delete matches no row and the chat
    /// is not told.
    /// </summary>
    public async Task<RemoveFriendResult> RemoveAsync(Caller caller, RemoveFriendRequest request, CancellationToken cancellation)
    {
        var friendId = request.FriendPlayFabId?.Trim();
        if (string.IsNullOrEmpty(friendId)) throw BackendException.Required("FriendPlayFabId");
        InputText.RequirePlain(friendId, "FriendPlayFabId");
        var removed = await db.InWriteTransactionAsync(gate, () =>
            db.Friendships.Where(f => f.PlayerId == caller.PlayerId && f.FriendId == friendId).ExecuteDeleteAsync(cancellation), cancellation);
        if (removed > 0) await TellChatAsync(friendId, caller.PlayerId, added: false);
        return new RemoveFriendResult();
    }

    /// <summary>The friend's chat connections may now see (or no longer see) the player's presence. The list is written whatever the chat does.</summary>
    private async Task TellChatAsync(string friendId, string playerId, bool added)
    {
        try
        {
            // The grain is the friend's, while the argument names the player whose list changed;
            // swapping them would update the wrong chat user.
            await grains.GetGrain<IChatUserGrain>(friendId).FriendshipChanged(playerId, added);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            log.LogWarning("The chat of {FriendId} was not told of {PlayerId}'s friendship: {Error}", friendId, playerId, e.Message);
        }
    }

    private static BackendException AlreadyFriends() =>
        new(BackendErrorCode.UsersAlreadyFriends, "Users are already friends");
}
