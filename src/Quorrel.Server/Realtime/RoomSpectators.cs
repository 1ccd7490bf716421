using Quorrel.Contracts.Realtime;

namespace Quorrel.Server.Realtime;

/// <summary>
/// The spectators of one room: at most <paramref name="limit"/>, each user once. Their members' observers are their
/// feeds (<see cref="SpectatorFeed"/>), so whatever reaches them is held back and filtered on its way.
/// </summary>
internal sealed class RoomSpectators(int limit)
{
    private readonly List<RoomMember> _members = [];

    public int Count => _members.Count;
    public IReadOnlyList<RoomMember> Members => _members;

    /// <summary>Why <paramref name="spectator"/> may not be added, or null.</summary>
    public WatchResult? Refusal(RoomMember spectator)
    {
        if (_members.Any(m => m.UserId == spectator.UserId))
            return WatchResult.Refused(RealtimeReturnCodes.InvalidOperation, "This player watches the match already.");
        if (_members.Count >= limit)
            return WatchResult.Refused(RealtimeReturnCodes.GameFull, $"At most {limit} spectators watch a match.");
        return null;
    }

    public void Add(RoomMember spectator) => _members.Add(spectator);

    public RoomMember? Remove(string connectionId)
    {
        var index = _members.FindIndex(m => m.ConnectionId == connectionId);
        if (index < 0) return null;
        var gone = _members[index];
        _members.RemoveAt(index);
        return gone;
    }

    public bool RemoveUser(string userId) => _members.RemoveAll(m => m.UserId == userId) > 0;

    public void Clear() => _members.Clear();
}
