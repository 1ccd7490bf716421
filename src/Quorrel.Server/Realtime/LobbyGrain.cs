using System.Diagnostics;
using Quorrel.Server.Ratings;

namespace Quorrel.Server.Realtime;

/// <summary>
/// The listed rooms of one lobby partition, kept in creation order, and the table searches that wait in it.
/// A search is offered the rooms whose waiting creators' ratings are within <see cref="MatchmakingWindow"/> of
/// its own, closest first (rooms without a waiting creator count as close); when none is, and other players
/// wait at the table, it waits while the windows widen, so that within 10 s it takes anyone. Two searches close
/// enough to each other meet in a room the one that began first makes. A search with nobody else at the table
/// makes its room at once, as it always did.
/// </summary>
// Its state is in memory only: it stays active until it deactivates itself when nothing uses it.
[CollectionAgeLimit(AlwaysActive = true)]
public sealed class LobbyGrain(TimeProvider clock) : Grain, ILobbyGrain
{
    /// <summary>A search that stops asking (its connection went) is forgotten after this, in real time.</summary>
    private static readonly TimeSpan SearchForgottenAfter = TimeSpan.FromSeconds(3);

    /// <summary>A room being made whose listing never comes (its creation failed) stops holding others back after this.</summary>
    private static readonly TimeSpan CreationForgottenAfter = TimeSpan.FromSeconds(5);

    private const int OfferedRooms = 8;

    private readonly SortedDictionary<(long Order, string Room), Listing> _rooms = [];
    private readonly Dictionary<string, long> _orderOf = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Search> _searches = new(StringComparer.Ordinal);
    private IGrainTimer? _forgetting;

    private sealed record Listing(Dictionary<string, object?> Properties, LobbyWaiter? Waiter);

    private sealed class Search(LobbyWaiter waiter, Dictionary<string, object?> expected)
    {
        public LobbyWaiter Waiter { get; set; } = waiter;
        public Dictionary<string, object?> Expected { get; set; } = expected;
        public long SeenAt { get; set; } = Stopwatch.GetTimestamp();

        /// <summary>Told to make its room, which is not listed yet.</summary>
        public bool Creating { get; set; }
    }

    public Task List(string room, long createdOrder, Dictionary<string, object?> lobbyProperties, LobbyWaiter? waiter)
    {
        if (_orderOf.TryGetValue(room, out var order)) _rooms.Remove((order, room));
        _orderOf[room] = createdOrder;
        _rooms[(createdOrder, room)] = new Listing(lobbyProperties, waiter);
        // The search that made the room waits in it now.
        if (waiter is not null) _searches.Remove(waiter.SeekerId);
        return Task.CompletedTask;
    }

    public Task Unlist(string room)
    {
        if (_orderOf.Remove(room, out var order)) _rooms.Remove((order, room));
        DeactivateWhenEmpty();
        return Task.CompletedTask;
    }

    public Task<string[]> FindOldest(Dictionary<string, object?> expected, int count)
    {
        var found = new List<string>(count);
        foreach (var ((_, room), listing) in _rooms)
        {
            if (!LobbyPartition.Matches(listing.Properties, expected)) continue;
            found.Add(room);
            if (found.Count == count) break;
        }
        DeactivateWhenEmpty();
        return Task.FromResult(found.ToArray());
    }

    public Task<SeekAnswer> Seek(LobbyWaiter seeker, Dictionary<string, object?> expected)
    {
        var now = clock.GetUtcNow().UtcDateTime;
        ForgetSilentSearches();
        var rooms = _rooms.Where(r => LobbyPartition.Matches(r.Value.Properties, expected)).ToList();
        var offered = rooms
            .Where(r => r.Value.Waiter is not { } waiter || Close(seeker, waiter, now))
            .OrderBy(r => r.Value.Waiter is { } waiter ? Math.Abs(waiter.Rating - seeker.Rating) : 0)
            .ThenBy(r => r.Key.Order)
            .Take(OfferedRooms)
            .Select(r => r.Key.Room)
            .ToArray();
        if (offered.Length > 0)
        {
            _searches.Remove(seeker.SeekerId);
            DeactivateWhenEmpty();
            return Task.FromResult(new SeekAnswer(SeekStep.Join, offered));
        }

        var others = _searches.Values.Where(s => s.Waiter.SeekerId != seeker.SeekerId && SameExpectation(s.Expected, expected)).ToList();
        // Alone at the table; or the first of two close searches, the other of which will join this one's room.
        var makes = (rooms.Count == 0 && others.Count == 0)
            || others.Any(o => !o.Creating && Close(seeker, o.Waiter, now) && BeganFirst(seeker, o.Waiter));
        var search = Remember(seeker, expected);
        search.Creating = makes;
        return Task.FromResult(new SeekAnswer(makes ? SeekStep.Create : SeekStep.Wait, []));
    }

    public Task Withdraw(string seekerId)
    {
        _searches.Remove(seekerId);
        DeactivateWhenEmpty();
        return Task.CompletedTask;
    }

    private Search Remember(LobbyWaiter seeker, Dictionary<string, object?> expected)
    {
        if (!_searches.TryGetValue(seeker.SeekerId, out var search)) _searches[seeker.SeekerId] = search = new Search(seeker, expected);
        search.Waiter = seeker;
        search.Expected = expected;
        search.SeenAt = Stopwatch.GetTimestamp();
        // A search whose client stops asking is forgotten even when nobody else comes to the table.
        _forgetting ??= this.RegisterGrainTimer(ForgetAsync, CreationForgottenAfter, CreationForgottenAfter);
        return search;
    }

    private Task ForgetAsync(CancellationToken cancellation)
    {
        ForgetSilentSearches();
        DeactivateWhenEmpty();
        return Task.CompletedTask;
    }

    // A partition is named by a client's table value: an empty one is not kept, or any value would leave a grain behind.
    private void DeactivateWhenEmpty()
    {
        if (_searches.Count > 0) return;
        _forgetting?.Dispose();
        _forgetting = null;
        if (_rooms.Count == 0) DeactivateOnIdle();
    }

    private void ForgetSilentSearches()
    {
        foreach (var (id, search) in _searches.ToList())
            if (Stopwatch.GetElapsedTime(search.SeenAt) > (search.Creating ? CreationForgottenAfter : SearchForgottenAfter)) _searches.Remove(id);
    }

    private static bool Close(LobbyWaiter a, LobbyWaiter b, DateTime now)
    {
        var longerWait = now - (a.Since < b.Since ? a.Since : b.Since);
        return MatchmakingWindow.Accepts(a.Rating, b.Rating, longerWait);
    }

    private static bool BeganFirst(LobbyWaiter a, LobbyWaiter b) =>
        a.Since < b.Since || (a.Since == b.Since && string.CompareOrdinal(a.SeekerId, b.SeekerId) < 0);

    private static bool SameExpectation(IReadOnlyDictionary<string, object?> a, IReadOnlyDictionary<string, object?> b) =>
        a.Count == b.Count && LobbyPartition.Matches(a, b);
}
