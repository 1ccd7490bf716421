namespace Quorrel.Server.Storage;

public static class WriteTransactions
{
    /// <summary>
    /// Runs <paramref name="work"/> in one transaction behind the write gate and commits it; a
    /// throw rolls everything back. On SQLite the transaction holds the file's write lock from its
    /// start; on PostgreSQL the rows it updates stay locked until it ends.
    /// </summary>
    public static async Task<T> InWriteTransactionAsync<T>(this QuorrelDbContext db, WriteGate gate,
        Func<Task<T>> work, CancellationToken cancellation)
    {
        using var entered = await gate.EnterAsync(cancellation);
        await using var transaction = await db.Database.BeginTransactionAsync(cancellation);
        try
        {
            var result = await work();
            await transaction.CommitAsync(cancellation);
            return result;
        }
        catch
        {
            db.ChangeTracker.Clear();
            throw;
        }
    }
}
