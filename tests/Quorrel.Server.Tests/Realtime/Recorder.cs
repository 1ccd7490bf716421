using System.Threading.Channels;

namespace Quorrel.Server.Tests.Realtime;

/// <summary>What a client received, in order, for a test to wait on.</summary>
public sealed class Recorder<T>
{
    private readonly Channel<T> _items = Channel.CreateUnbounded<T>();
    private readonly List<T> _all = [];

    public IReadOnlyList<T> All
    {
        get
        {
            lock (_all) return [.. _all];
        }
    }

    public void Add(T item)
    {
        lock (_all) _all.Add(item);
        _items.Writer.TryWrite(item);
    }

    /// <summary>The next item that matches, skipping the others; fails after ten seconds, or <paramref name="within"/>.</summary>
    public async Task<T> NextAsync(Func<T, bool>? match = null, string? what = null, TimeSpan? within = null)
    {
        using var timeout = new CancellationTokenSource(within ?? TimeSpan.FromSeconds(10));
        try
        {
            while (true)
            {
                var item = await _items.Reader.ReadAsync(timeout.Token);
                if (match is null || match(item)) return item;
            }
        }
        catch (OperationCanceledException)
        {
            var all = All;
            var shown = all.Count > 40 ? $"{all.Count} items, the last ones: " + string.Join(", ", all.TakeLast(40)) : string.Join(", ", all);
            throw new TimeoutException($"Nothing arrived that matches {what ?? "the test"}; received: {shown}");
        }
    }
}
