using System.Text;
using Microsoft.EntityFrameworkCore;

namespace Quorrel.Server.Storage;

/// <summary>Writes of player-data records inside a write transaction.</summary>
public static class PlayerRecords
{
    public static int SizeOf(string key, string value) => Encoding.UTF8.GetByteCount(key) + Encoding.UTF8.GetByteCount(value);

    /// <summary>
    /// Holds the player's row until the transaction ends, so that writes of one player's records
    /// queue behind each other: a check made after it (the record limits, a first write of a record)
    /// sees every write committed before, and no other write can slip in before this one commits.
    /// SQLite holds the whole file already.
    /// </summary>
    public static async Task LockPlayerAsync(QuorrelDbContext db, string playerId, CancellationToken cancellation)
    {
        db.WriteBatch?.Claim(playerId);
        // Plain SQL: this runs in every record write, and LINQ's translation would cost more than the statement.
        var rows = await db.Database.ExecuteSqlAsync(
            $"UPDATE \"Players\" SET \"DataVersion\" = \"DataVersion\" WHERE \"Id\" = {playerId}", cancellation);
        if (rows == 0) throw new InvalidOperationException($"Player {playerId} has no account.");
    }

    /// <summary>The player's records, tracked, so that changes are saved with the context.</summary>
    public static Task<List<UserRecord>> LoadTrackedAsync(QuorrelDbContext db, string playerId, CancellationToken cancellation) =>
        db.Records.AsTracking().Where(r => r.PlayerId == playerId).ToListAsync(cancellation);

    public static Task<UserRecord?> FindTrackedAsync(QuorrelDbContext db, string playerId, string key, CancellationToken cancellation) =>
        db.Records.AsTracking().FirstOrDefaultAsync(r => r.PlayerId == playerId && r.Key == key, cancellation);

    /// <summary>Sets one record, adding it when the player has none under the key.</summary>
    public static void Set(QuorrelDbContext db, UserRecord? existing, string playerId, string key, string value, bool isPublic, DateTime now)
    {
        if (existing is null)
        {
            db.Records.Add(new UserRecord { PlayerId = playerId, Key = key, Value = value, IsPublic = isPublic, LastUpdated = now, Size = SizeOf(key, value) });
            return;
        }
        existing.Value = value;
        existing.IsPublic = isPublic;
        existing.LastUpdated = now;
        existing.Size = SizeOf(key, value);
    }

    /// <summary>Raises the player's data version by one and answers the new version.</summary>
    public static async Task<long> BumpVersionAsync(QuorrelDbContext db, string playerId, CancellationToken cancellation)
    {
        // One statement raises and reads it back (SQLite and PostgreSQL both answer RETURNING); ToList keeps it uncomposed.
        var versions = await db.Database.SqlQuery<long>(
            $"UPDATE \"Players\" SET \"DataVersion\" = \"DataVersion\" + 1 WHERE \"Id\" = {playerId} RETURNING \"DataVersion\"")
            .ToListAsync(cancellation);
        return versions.Single();
    }
}
