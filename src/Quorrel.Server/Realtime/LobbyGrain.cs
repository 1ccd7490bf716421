namespace Quorrel.Server.Realtime;

/// <summary>The listed rooms of one lobby partition, kept in creation order.</summary>
// Its state is in memory only: it stays active until it deactivates itself when nothing uses it.
[CollectionAgeLimit(AlwaysActive = true)]
public sealed class LobbyGrain : Grain, ILobbyGrain
{
    private readonly SortedDictionary<(long Order, string Room), Dictionary<string, object?>> _rooms = [];
    private readonly Dictionary<string, long> _orderOf = new(StringComparer.Ordinal);

    public Task List(string room, long createdOrder, Dictionary<string, object?> lobbyProperties)
    {
        if (_orderOf.TryGetValue(room, out var order)) _rooms.Remove((order, room));
        _orderOf[room] = createdOrder;
        _rooms[(createdOrder, room)] = lobbyProperties;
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
        foreach (var ((_, room), properties) in _rooms)
        {
            if (!LobbyPartition.Matches(properties, expected)) continue;
            found.Add(room);
            if (found.Count == count) break;
        }
        DeactivateWhenEmpty();
        return Task.FromResult(found.ToArray());
    }

    // A partition is named by a client's table value: an empty one is not kept, or any value would leave a grain behind.
    private void DeactivateWhenEmpty()
    {
        if (_rooms.Count == 0) DeactivateOnIdle();
    }
}
