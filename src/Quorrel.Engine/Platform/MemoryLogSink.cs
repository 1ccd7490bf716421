namespace Quorrel.Engine.Platform;

/// <summary>Keeps diagnostic lines in memory so that the headless host and tests can read them.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = [];
    private readonly Lock _gate = new();

    public void Write(LogEntry entry)
    {
        lock (_gate) _entries.Add(entry);
    }

    /// <summary>A snapshot of the lines captured so far, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_gate) return _entries.ToArray(); }
    }

    public IReadOnlyList<string> Messages => Entries.Select(entry => entry.Message).ToArray();

    /// <summary>Whether any captured message contains <paramref name="fragment"/> (ordinal comparison).</summary>
    public bool Contains(string fragment) => Entries.Any(entry => entry.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }
}
