namespace Quorrel.Game.State;

/// <summary>
/// Registry entries of the game record whose types belong to the game's scripts, one per type. The record
/// knows none of those types: the folder of each script declares its entry as a property of
/// <see cref="GameManager"/> that reads and writes here. Like the record's other scene entries, an entry
/// whose object was destroyed with its scene stays until it is replaced and tests as absent.
/// </summary>
public sealed class ScriptRegistry
{
    private readonly Dictionary<Type, object> _entries = new();

    public T? Get<T>() where T : class => _entries.TryGetValue(typeof(T), out var entry) ? (T)entry : null;

    public void Set<T>(T? entry) where T : class
    {
        if (entry is null) _entries.Remove(typeof(T));
        else _entries[typeof(T)] = entry;
    }
}
