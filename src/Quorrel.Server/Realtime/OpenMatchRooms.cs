using System.Collections.Concurrent;

namespace Quorrel.Server.Realtime;

/// <summary>The rooms of this server whose match is open (its stakes held, no end recorded): the ones a stop must settle.</summary>
public sealed class OpenMatchRooms
{
    private readonly ConcurrentDictionary<string, byte> _rooms = new(StringComparer.Ordinal);

    public void Add(string room) => _rooms[room] = 0;

    public void Remove(string room) => _rooms.TryRemove(room, out _);

    public IReadOnlyList<string> Names => [.. _rooms.Keys];
}
