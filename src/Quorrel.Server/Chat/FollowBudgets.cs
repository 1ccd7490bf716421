using System.Collections.Concurrent;
using Quorrel.Server.Realtime;

namespace Quorrel.Server.Chat;

/// <summary>
/// Each account's budget of changes to the users it follows, shared by its chat connections on this server, so that
/// connecting again does not bring a fresh budget. Budgets that have refilled are dropped now and then: a new one is full too.
/// </summary>
public sealed class FollowBudgets(RealtimeOptions options)
{
    private const int PruneEvery = 1024;

    private readonly ConcurrentDictionary<string, FrameRate> _budgets = new(StringComparer.Ordinal);
    private int _uses;

    internal FrameRate For(string userId)
    {
        if (Interlocked.Increment(ref _uses) % PruneEvery == 0)
            foreach (var (user, budget) in _budgets)
                if (budget.IsFull()) _budgets.TryRemove(user, out _);
        return _budgets.GetOrAdd(userId, _ => new FrameRate(options.FriendChangesPerMinute / 60.0, 2 * options.MaxFriends));
    }

    internal int Count => _budgets.Count;
}
