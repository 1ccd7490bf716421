namespace Quorrel.Server.Storage;

/// <summary>One caller's queued write: its context, its work, and the answer it waits for.</summary>
internal abstract class PendingWrite(QuorrelDbContext db, CancellationToken cancellation)
{
    public QuorrelDbContext Db { get; } = db;
    public CancellationToken Cancellation { get; } = cancellation;

    /// <summary>How many times the work has been started: a work is tried again only a few times.</summary>
    public int Attempts { get; set; }

    /// <summary>The lane the work is queued in or running in.</summary>
    public WriteLane? Lane { get; set; }

    /// <summary>Runs the work and keeps its result until the transaction commits.</summary>
    public abstract Task RunAsync();

    /// <summary>Answers the kept result: called once the transaction that holds the change has committed.</summary>
    public abstract void Complete();

    public abstract void Fail(Exception failure);
}

internal sealed class PendingWrite<T>(QuorrelDbContext db, Func<Task<T>> work, CancellationToken cancellation) : PendingWrite(db, cancellation)
{
    // Continuations run on the thread pool, not on the lane that answers.
    private readonly TaskCompletionSource<T> _answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private T? _result;

    public Task<T> Answer => _answer.Task;

    public override async Task RunAsync() => _result = await work();

    public override void Complete() => _answer.TrySetResult(_result!);

    public override void Fail(Exception failure)
    {
        if (failure is OperationCanceledException cancelled) _answer.TrySetCanceled(cancelled.CancellationToken);
        else _answer.TrySetException(failure);
    }
}
