using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.EntityFrameworkCore;

namespace Quorrel.Server.Storage;

/// <summary>
/// One writer of the <see cref="WriteGate"/>: while works are queued it takes a batch of them, runs
/// them in one transaction on its own connection, and answers them after the commit.
/// </summary>
internal sealed class WriteLane(WriteGate gate, Func<CancellationToken, ValueTask<DbConnection>> openConnection, ILogger log) : IAsyncDisposable
{
    private const string Savepoint = "work";

    /// <summary>Starts of one work after deadlocks or serialisation failures before it fails for good.</summary>
    private const int MaxAttempts = 8;

    /// <summary>Works moved here because this lane holds a row they need: they go first into the next batch.</summary>
    private readonly ConcurrentQueue<PendingWrite> _moved = new();
    private readonly SemaphoreSlim _connectionGate = new(1, 1);
    private DbConnection? _connection;
    private int _running;
    private volatile bool _disposed;
    private Task _drain = Task.CompletedTask;

    /// <summary>Starts draining the queues unless the lane is already at it.</summary>
    public bool TryStart()
    {
        if (Interlocked.CompareExchange(ref _running, 1, 0) != 0) return false;
        _drain = Task.Run(DrainAsync);
        return true;
    }

    /// <summary>Takes a work that needs a row this lane holds.</summary>
    public void Move(PendingWrite pending)
    {
        pending.Lane = this;
        _moved.Enqueue(pending);
        TryStart();
    }

    private async Task DrainAsync()
    {
        var batch = new List<PendingWrite>(WriteGate.MaxBatch);
        while (true)
        {
            while (batch.Count < WriteGate.MaxBatch && (_moved.TryDequeue(out var pending) || gate.TryTake(out pending)))
            {
                pending.Lane = this;
                batch.Add(pending);
            }
            if (batch.Count == 0)
            {
                Volatile.Write(ref _running, 0);
                // A work queued between the last look and the line above found this lane busy: take it.
                if ((_moved.IsEmpty && !gate.HasQueued) || Interlocked.CompareExchange(ref _running, 1, 0) != 0) return;
                continue;
            }
            try
            {
                await RunBatchAsync(batch);
            }
            catch (Exception e)
            {
                // What the batch left unanswered and did not hand to another lane fails; the lane goes on.
                log.LogError(e, "A shared write transaction failed");
                foreach (var pending in batch.Where(p => p.Lane == this)) pending.Fail(e);
                await DropConnectionAsync();
            }
            batch.Clear();
        }
    }

    private async Task RunBatchAsync(List<PendingWrite> batch)
    {
        DbConnection connection;
        DbTransaction transaction;
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                connection = await ConnectionAsync();
                transaction = await connection.BeginTransactionAsync();
                break;
            }
            catch (Exception e) when (e is not ObjectDisposedException)
            {
                // The lane's connection may have died with the server it spoke to: one fresh try.
                await DropConnectionAsync();
                if (attempt == 2)
                {
                    foreach (var pending in batch) pending.Fail(e);
                    return;
                }
            }
        }

        var shared = new WriteBatch(gate, this, connection, transaction);
        var done = new List<PendingWrite>(batch.Count);
        var again = new List<PendingWrite>();
        // A single work needs no savepoint: the transaction is its own.
        var savepoints = batch.Count > 1;
        var intact = true;
        foreach (var pending in batch)
        {
            if (!intact)
            {
                again.Add(pending);
                continue;
            }
            if (pending.Cancellation.IsCancellationRequested)
            {
                pending.Fail(new OperationCanceledException(pending.Cancellation));
                continue;
            }
            pending.Attempts++;
            Exception? failure = null;
            DbConnection own;
            try
            {
                own = await AttachAsync(pending.Db, shared);
            }
            catch (Exception e)
            {
                pending.Fail(e);
                continue;
            }
            try
            {
                if (savepoints) await transaction.SaveAsync(Savepoint);
                await pending.RunAsync();
                if (savepoints) await transaction.ReleaseAsync(Savepoint);
            }
            catch (Exception e)
            {
                failure = e;
                intact = savepoints && await TryRollBackWorkAsync(transaction);
                pending.Db.ChangeTracker.Clear();
            }
            finally
            {
                await DetachAsync(pending.Db, own);
            }

            // Only once its context is back may the caller hear of the work, or another lane take it.
            if (failure is null) done.Add(pending);
            else if (failure is RowHeldElsewhere held)
            {
                // Waiting for a row is no failure of the work's own: it does not count as an attempt.
                pending.Attempts--;
                held.Holder.Move(pending);
            }
            else if (IsTransient(failure) && pending.Attempts < MaxAttempts) again.Add(pending);
            else pending.Fail(failure);
        }

        Exception? commitFailure = null;
        try
        {
            if (intact && done.Count > 0)
            {
                await transaction.CommitAsync();
                gate.NoteCommit(done.Count);
            }
            else
            {
                await transaction.RollbackAsync();
                again.AddRange(done);
                done.Clear();
            }
        }
        catch (Exception e)
        {
            // As a lone transaction's would, the failed commit fails every caller whose change it held.
            log.LogWarning(e, "A shared write transaction of {Count} works did not commit", done.Count);
            commitFailure = e;
            await DropConnectionAsync();
        }
        finally
        {
            await transaction.DisposeAsync();
            shared.ReleaseClaims();
        }

        foreach (var pending in done)
        {
            if (commitFailure is null) pending.Complete();
            else
            {
                pending.Db.ChangeTracker.Clear();
                pending.Fail(commitFailure);
            }
        }
        foreach (var pending in again)
        {
            pending.Db.ChangeTracker.Clear();
            if (pending.Attempts < MaxAttempts) _moved.Enqueue(pending);
            else pending.Fail(new InvalidOperationException("The write could not be committed."));
        }
    }

    /// <summary>Undoes the failed work alone; false when the transaction itself is gone and the batch must start over.</summary>
    private async Task<bool> TryRollBackWorkAsync(DbTransaction transaction)
    {
        try
        {
            await transaction.RollbackAsync(Savepoint);
            await transaction.ReleaseAsync(Savepoint);
            return true;
        }
        catch (Exception e) when (e is DbException or InvalidOperationException)
        {
            log.LogWarning(e, "A shared write transaction broke with one of its works; the others run again");
            return false;
        }
    }

    /// <summary>Points the work's context at the shared connection and transaction; answers the connection it had.</summary>
    private static async Task<DbConnection> AttachAsync(QuorrelDbContext db, WriteBatch shared)
    {
        var own = db.Database.GetDbConnection();
        db.Database.SetDbConnection(shared.Connection, contextOwnsConnection: false);
        await db.Database.UseTransactionAsync(shared.Transaction);
        // The work's savepoint already covers each of its saves.
        db.Database.AutoSavepointsEnabled = false;
        db.WriteBatch = shared;
        return own;
    }

    private static async Task DetachAsync(QuorrelDbContext db, DbConnection own)
    {
        db.WriteBatch = null;
        db.Database.AutoSavepointsEnabled = true;
        await db.Database.UseTransactionAsync(null);
        db.Database.SetDbConnection(own, contextOwnsConnection: false);
    }

    /// <summary>Deadlocks and serialisation failures say nothing about the work: it runs again.</summary>
    private static bool IsTransient(Exception e)
    {
        for (var inner = e; inner is not null; inner = inner.InnerException)
        {
            if (inner is DbException { IsTransient: true }) return true;
        }
        return false;
    }

    private async ValueTask<DbConnection> ConnectionAsync()
    {
        await _connectionGate.WaitAsync();
        try
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _connection ??= await openConnection(CancellationToken.None);
        }
        finally
        {
            _connectionGate.Release();
        }
    }

    private async Task DropConnectionAsync()
    {
        await _connectionGate.WaitAsync();
        try
        {
            if (_connection is not null) await _connection.DisposeAsync();
            _connection = null;
        }
        finally
        {
            _connectionGate.Release();
        }
    }

    public async ValueTask DisposeAsync()
    {
        // A batch under way ends on its connection before the connection goes (disposing it mid-command throws);
        // one that starts from now on finds the lane closed and fails its works.
        _disposed = true;
        try
        {
            await _drain.WaitAsync(TimeSpan.FromSeconds(5));
        }
        catch (TimeoutException)
        {
            log.LogWarning("A shared write transaction was still running when the storage closed");
        }
        await _connectionGate.WaitAsync();
        try
        {
            if (_connection is not null) await _connection.DisposeAsync();
            _connection = null;
        }
        finally
        {
            _connectionGate.Release();
        }
    }
}
