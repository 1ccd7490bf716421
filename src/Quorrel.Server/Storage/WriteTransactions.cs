namespace Quorrel.Server.Storage;

public static class WriteTransactions
{
    /// <summary>
    /// Runs <paramref name="work"/> in a write transaction and answers its result once that
    /// transaction has committed. The transaction may be shared with other callers' works (see
    /// <see cref="WriteGate"/>): this work runs alone under its own savepoint, sees every change
    /// committed or made before it, and a throw undoes its changes only. On SQLite the transaction
    /// holds the file's write lock; on PostgreSQL the rows it updates stay locked until it ends.
    /// A work that itself runs inside one joins it.
    /// </summary>
    public static Task<T> InWriteTransactionAsync<T>(this QuorrelDbContext db, WriteGate gate,
        Func<Task<T>> work, CancellationToken cancellation) =>
        db.WriteBatch is null ? gate.RunAsync(db, work, cancellation) : work();
}
