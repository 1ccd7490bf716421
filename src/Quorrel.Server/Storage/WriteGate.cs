using System.Collections.Concurrent;
using System.Data.Common;

namespace Quorrel.Server.Storage;

/// <summary>
/// Runs the server's write transactions in shared transactions (group commit). Callers queue their
/// work; a writing lane takes the queued works, runs them one after another inside one transaction on
/// its own connection, each under its own savepoint, and commits once. A work that throws is rolled
/// back to its savepoint and answered with its exception; the others of the batch go on. Every caller
/// is answered only after the commit that holds its change, so an answer never precedes durability.
/// <para>
/// A SQLite file takes one writer at a time: it has one lane. PostgreSQL gets several lanes, so that
/// round trips of one batch overlap with others; a player's row is held by one lane's open batch at a
/// time (see <see cref="WriteBatch.Claim"/>), so lanes do not wait on each other's player locks.
/// </para>
/// </summary>
public sealed class WriteGate : IAsyncDisposable
{
    /// <summary>The most works one transaction takes: enough to share a commit, few enough to answer soon.</summary>
    public const int MaxBatch = 64;

    private readonly ConcurrentQueue<PendingWrite> _queue = new();
    private readonly ConcurrentDictionary<string, WriteLane> _claims = new(StringComparer.Ordinal);
    private readonly WriteLane[] _lanes;

    /// <param name="lanes">How many transactions may be open at once: 1 for SQLite.</param>
    /// <param name="openConnection">Opens a connection for a lane, which keeps it until it fails or the gate is disposed.</param>
    public WriteGate(int lanes, Func<CancellationToken, ValueTask<DbConnection>> openConnection, ILogger<WriteGate> log)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(lanes, 1);
        _lanes = Enumerable.Range(0, lanes).Select(_ => new WriteLane(this, openConnection, log)).ToArray();
    }

    private int _largestCommit;

    /// <summary>How many transactions may be open at once.</summary>
    internal int LaneCount => _lanes.Length;

    /// <summary>The most works one committed transaction has held so far (for tests that must see works share one).</summary>
    internal int LargestCommit => Volatile.Read(ref _largestCommit);

    internal void NoteCommit(int works)
    {
        var seen = Volatile.Read(ref _largestCommit);
        while (works > seen && Interlocked.CompareExchange(ref _largestCommit, works, seen) is var was && was != seen) seen = was;
    }

    /// <summary>Whether several transactions can be open at once, so that lanes must claim the rows they lock.</summary>
    internal bool ClaimsRows => _lanes.Length > 1;

    /// <summary>
    /// Queues <paramref name="work"/>, which uses <paramref name="db"/>, to run in the next shared
    /// transaction, and answers its result once that transaction has committed.
    /// </summary>
    internal Task<T> RunAsync<T>(QuorrelDbContext db, Func<Task<T>> work, CancellationToken cancellation)
    {
        cancellation.ThrowIfCancellationRequested();
        var pending = new PendingWrite<T>(db, work, cancellation);
        _queue.Enqueue(pending);
        Wake();
        return pending.Answer;
    }

    /// <summary>Starts an idle lane when one is free; a busy lane takes the queued works at its next batch anyway.</summary>
    internal void Wake()
    {
        foreach (var lane in _lanes)
        {
            if (lane.TryStart()) return;
        }
    }

    internal bool TryTake(out PendingWrite pending) => _queue.TryDequeue(out pending!);

    internal bool HasQueued => !_queue.IsEmpty;

    /// <summary>How many works wait for a lane (for tests that let queued works go together).</summary>
    internal int QueuedCount => _queue.Count;

    /// <summary>
    /// Claims a row for <paramref name="lane"/>'s open batch; answers the lane that holds it instead,
    /// or null when it is now this lane's.
    /// </summary>
    internal WriteLane? Claim(string key, WriteLane lane)
    {
        var holder = _claims.GetOrAdd(key, lane);
        return ReferenceEquals(holder, lane) ? null : holder;
    }

    internal void Release(string key, WriteLane lane) =>
        _claims.TryRemove(new KeyValuePair<string, WriteLane>(key, lane));

    public async ValueTask DisposeAsync()
    {
        foreach (var lane in _lanes) await lane.DisposeAsync();
    }
}
