using System.Data.Common;

namespace Quorrel.Server.Storage;

/// <summary>
/// The shared transaction a lane runs its queued works in, as the works' contexts see it: the
/// connection, the transaction, and the rows this batch holds until it ends.
/// </summary>
internal sealed class WriteBatch(WriteGate gate, WriteLane lane, DbConnection connection, DbTransaction transaction)
{
    private readonly List<string> _claims = [];

    public DbConnection Connection { get; } = connection;
    public DbTransaction Transaction { get; } = transaction;

    /// <summary>
    /// Holds a row (a player's, named by the player id, or another one by a key of its own) for this
    /// batch before the work locks it. A row another lane's open batch holds would make this
    /// transaction wait for that one, and two such waits can close a cycle, so the work stops with
    /// <see cref="RowHeldElsewhere"/> and moves to that lane instead.
    /// </summary>
    public void Claim(string key)
    {
        if (!gate.ClaimsRows) return;
        if (gate.Claim(key, lane) is { } holder) throw new RowHeldElsewhere(holder);
        _claims.Add(key);
    }

    /// <summary>Lets go of every claimed row, once the transaction has ended.</summary>
    public void ReleaseClaims()
    {
        foreach (var key in _claims) gate.Release(key, lane);
        _claims.Clear();
    }
}

/// <summary>A work needs a row that another lane's open batch holds; it runs again in that lane.</summary>
internal sealed class RowHeldElsewhere(WriteLane holder) : Exception("The row is held by another write lane.")
{
    public WriteLane Holder { get; } = holder;
}
