/*
 * Serves reads and writes of a player's keyed records, tied together by a data version that each
 * update raises and a reader can send back to skip unchanged data. A read checks the requested
 * keys, takes one Snapshot through a compiled query, then builds the result from stored rows plus
 * records computed from the wallet and the pending payments. An update checks its input first,
 * then, inside one gated write transaction, locks the player, applies removals and writes, tests
 * the totals, saves and raises the version.
 */
using System.Text;
using Microsoft.EntityFrameworkCore;
using Quorrel.Contracts.Backend;
using Quorrel.Contracts.Records;
using Quorrel.Server.Accounts;
using Quorrel.Server.Backend;
using Quorrel.Server.Payments;
using Quorrel.Server.Storage;

namespace Quorrel.Server.PlayerData;

/// <summary>
/// The player-data records. The wallet appears as the <c>Coins</c> record; <c>Coins</c>,
/// <c>Cues</c>, <c>Chats</c> and <c>UsedCue</c> change only through the economy functions; phone number and
/// Facebook id are always private.
/// </summary>
public sealed class UserDataService(QuorrelDbContext db, WriteGate gate, ServerOptions options, TimeProvider clock)
{
    /// <summary>Records the server owns: clients may read them but never write them.</summary>
    public static readonly IReadOnlySet<string> ServerOwnedKeys = new HashSet<string>(StringComparer.Ordinal)
    {
        RecordKeys.Coins, RecordKeys.WithdrawableCoins, RecordKeys.PaymentsBeingChecked, RecordKeys.Cues, RecordKeys.Chats, RecordKeys.UsedCue,
    };

    /// <summary>Records that only their owner may read, whatever permission a write asks for.</summary>
    public static readonly IReadOnlySet<string> AlwaysPrivateKeys = new HashSet<string>(StringComparer.Ordinal)
    {
        RecordKeys.PhoneNumber, RecordKeys.FacebookID,
    };

    /// <summary>
    /// Holds just the columns a read returns, so the query does not load or track whole UserRecord
    /// entities.
    /// </summary>
    private sealed record RecordRow(string Key, string Value, bool IsPublic, DateTime LastUpdated);

    /// <summary>
    /// What a read answers from: the player's version, the wallet, the payments long unresolved (counted
    /// for their owner only) and the records the caller may see.
    /// </summary>
    private sealed record Snapshot(long DataVersion, long Balance, long Withdrawable, DateTime WalletUpdatedAt, int PaymentsBeingChecked,
        List<RecordRow> Records);

    private BackendLimits Limits => options.Limits;

    public async Task<GetUserDataResult> GetAsync(Caller caller, GetUserDataRequest request, CancellationToken cancellation)
    {
        // A blank id means the caller's own data. The comparison below then decides whether
        // private records, the withdrawable amount and the payment count are included.
        var target = string.IsNullOrWhiteSpace(request.PlayFabId) ? caller.PlayerId : InputText.RequirePlain(request.PlayFabId.Trim(), "PlayFabId");
        var own = target == caller.PlayerId;
        // Null means every visible record, while an empty key list gives an empty set and so a
        // result with the version alone.
        HashSet<string>? wanted = null;
        if (request.Keys is { } keys)
        {
            // Counts the keys as sent, so null entries and duplicates use up the limit although
            // the set built below drops them.
            if (keys.Count > Limits.MaxKeysPerRead)
                throw new BackendException(BackendErrorCode.TooManyKeys, $"At most {Limits.MaxKeysPerRead} keys can be read at once.");
            wanted = new HashSet<string>(keys.Where(k => k is not null).Select(k => InputText.RequirePlain(k.Trim(), "Keys")), StringComparer.Ordinal);
        }

        // Payments unresolved for long are counted in the same query, for their owner only.
        var unresolvedBefore = clock.GetUtcNow().UtcDateTime - options.Payments.UnresolvedAfter;
        // When this is false the query yields 0, which later leaves the record out of the result.
        var countChecks = own && (wanted is null || wanted.Contains(RecordKeys.PaymentsBeingChecked));
        // Null means that no player has this id.
        var head = await ReadAsync(db, target, own, countChecks, unresolvedBefore, cancellation)
            ?? throw new BackendException(BackendErrorCode.AccountNotFound, "User not found");
        var result = new GetUserDataResult { DataVersion = (uint)head.DataVersion };
        // A caller that already knows version 7 gets no records while the stored version is 7. At
        // version 8 it gets all the records it asked for, not just the changed ones.
        if (request.IfChangedFromDataVersion is { } known && head.DataVersion <= known) return result;

        var rows = head.Records;
        foreach (var row in rows)
        {
            // Key filtering happens here in memory, so the compiled query stays the same whatever
            // keys are asked for.
            if (wanted is not null && !wanted.Contains(row.Key)) continue;
            result.Data[row.Key] = new UserDataRecord
            {
                Value = row.Value,
                LastUpdated = row.LastUpdated,
                Permission = row.IsPublic ? UserDataPermission.Public : UserDataPermission.Private,
            };
        }
        // Built from the wallet and shown to any caller. Assigning by key means the wallet's
        // figure replaces a stored row of the same name.
        if (wanted is null || wanted.Contains(RecordKeys.Coins))
        {
            result.Data[RecordKeys.Coins] = new UserDataRecord
            {
                Value = CoinsRecord.Format(head.Balance),
                LastUpdated = head.WalletUpdatedAt,
                Permission = UserDataPermission.Public,
            };
        }
        // Another player who asks for this key gets no entry and no error.
        if (own && (wanted is null || wanted.Contains(RecordKeys.WithdrawableCoins)))
        {
            result.Data[RecordKeys.WithdrawableCoins] = new UserDataRecord
            {
                Value = CoinsRecord.Format(head.Withdrawable),
                LastUpdated = head.WalletUpdatedAt,
                Permission = UserDataPermission.Private,
            };
        }
        // Needs no owner check, because the count can be above zero only when countChecks was set.
        // It is worked out at read time, so its LastUpdated is the current time.
        if (head.PaymentsBeingChecked > 0)
        {
            result.Data[RecordKeys.PaymentsBeingChecked] = new UserDataRecord
            {
                Value = head.PaymentsBeingChecked.ToString(System.Globalization.CultureInfo.InvariantCulture),
                LastUpdated = clock.GetUtcNow().UtcDateTime,
                Permission = UserDataPermission.Private,
            };
        }
        return result;
    }

    /// <summary>
    /// Checks that need no stored data run before the transaction, so a malformed request is
    /// refused without waiting for the write gate.
    /// </summary>
    public async Task<UpdateUserDataResult> UpdateAsync(Caller caller, UpdateUserDataRequest request, CancellationToken cancellation)
    {
        var writes = new Dictionary<string, string>(StringComparer.Ordinal);
        var removals = new HashSet<string>(StringComparer.Ordinal);
        // Writes and removals share one limit: three entries in Data and two in KeysToRemove count
        // as five.
        var requested = (request.Data?.Count ?? 0) + (request.KeysToRemove?.Count ?? 0);
        if (requested == 0) throw BackendException.InvalidParams("Invalid input parameters", "Data", "Give Data or KeysToRemove.");
        if (requested > Limits.MaxKeysPerUpdate)
            throw new BackendException(BackendErrorCode.TooManyKeys, $"At most {Limits.MaxKeysPerUpdate} keys can be written and removed at once.");

        foreach (var (rawKey, value) in request.Data ?? [])
        {
            var key = CheckKey(rawKey, "Data");
            if (value is not null && !InputText.IsStorable(value))
                throw BackendException.InvalidParams("Invalid input parameters", "Data", $"The value of {key} holds a NUL character or a broken surrogate pair.");
            // The limit is in UTF-8 bytes, not characters: "é" is one character but counts as two
            // bytes.
            if (value is not null && Encoding.UTF8.GetByteCount(value) > Limits.MaxValueBytes)
                throw new BackendException(BackendErrorCode.DataLengthExceeded, $"The value of {key} is longer than {Limits.MaxValueBytes} bytes.",
                    new() { ["Data"] = [key] });
            // A key given with no value is removed, as the update's callers expect.
            var fresh = value is null ? removals.Add(key) : writes.TryAdd(key, value);
            // Trimming can make two names equal: "Skin" and " Skin", both with values, meet here
            // as the same key.
            if (!fresh) throw DuplicateKey(key);
        }
        foreach (var rawKey in request.KeysToRemove ?? [])
        {
            var key = CheckKey(rawKey, "KeysToRemove");
            // A key may not be both written and removed, nor removed twice. One already given in
            // Data without a value counts as removed, so naming it again here is refused.
            if (writes.ContainsKey(key) || !removals.Add(key)) throw DuplicateKey(key);
        }

        // One permission covers all the writes in a request; anything but Public, including none
        // given, makes them private.
        var isPublic = request.Permission == UserDataPermission.Public;
        var version = await db.InWriteTransactionAsync(gate, async () =>
        {
            // Comes before the load, so that the totals tested below are based on records read
            // under the lock.
            await PlayerRecords.LockPlayerAsync(db, caller.PlayerId, cancellation);
            var now = clock.GetUtcNow().UtcDateTime;
            // Loads all the player's records, not just those named, and tracks them, because the
            // totals below are taken from the change tracker.
            var records = (await PlayerRecords.LoadTrackedAsync(db, caller.PlayerId, cancellation)).ToDictionary(r => r.Key, StringComparer.Ordinal);
            foreach (var key in removals)
            {
                // Removing a key that is not stored does nothing and is not an error.
                if (records.Remove(key, out var record)) db.Records.Remove(record);
            }
            foreach (var (key, value) in writes)
            {
                records.TryGetValue(key, out var existing);
                // A null existing record means the key is new. Keys in AlwaysPrivateKeys stay
                // private even when the request asks for Public.
                PlayerRecords.Set(db, existing, caller.PlayerId, key, value, isPublic && !AlwaysPrivateKeys.Contains(key), now);
            }

            // Counts the records as they will stand after saving: untouched, changed and added
            // ones, without those being deleted. Removals therefore make room in the same request:
            // a player at the limit can remove one key and add another. This relies on the context
            // tracking no other player's records.
            var all = db.ChangeTracker.Entries<UserRecord>().Where(e => e.State != EntityState.Deleted).Select(e => e.Entity).ToList();
            if (all.Count > Limits.MaxRecordsPerPlayer)
                throw new BackendException(BackendErrorCode.TooManyKeys, $"A player can keep at most {Limits.MaxRecordsPerPlayer} records.");
            // Like the count check above, this throws before SaveChangesAsync, so a refused update
            // leaves the stored records as they were.
            if (all.Sum(r => r.Size) > Limits.MaxBytesPerPlayer)
                throw new BackendException(BackendErrorCode.DataLengthExceeded, $"A player can keep at most {Limits.MaxBytesPerPlayer} bytes of records.");

            await db.SaveChangesAsync(cancellation);
            // Raised in the same transaction as the records, so a new version and its data become
            // visible together. It is raised even when the removals matched nothing.
            return await PlayerRecords.BumpVersionAsync(db, caller.PlayerId, cancellation);
        }, cancellation);
        return new UpdateUserDataResult { DataVersion = (uint)version };
    }

    /// <summary>
    /// The player's version, wallet, long unresolved payments and visible records in one query, so that
    /// a read costs the database one round trip; compiled once per provider, so that a read skips LINQ
    /// translation.
    /// </summary>
    private static Task<Snapshot?> ReadAsync(QuorrelDbContext db, string target, bool own, bool countChecks, DateTime unresolvedBefore,
        CancellationToken cancellation) => db switch
    {
        SqliteQuorrelDbContext sqlite => Read<SqliteQuorrelDbContext>.Query(sqlite, target, own, countChecks, unresolvedBefore, cancellation),
        PostgresQuorrelDbContext postgres => Read<PostgresQuorrelDbContext>.Query(postgres, target, own, countChecks, unresolvedBefore, cancellation),
        _ => throw new NotSupportedException($"No read is compiled for {db.GetType().Name}."),
    };

    /// <summary>
    /// A static field of a generic class exists once per context type, so each provider gets its
    /// own compiled query, built when first used and then kept. ReadAsync picks the one that fits
    /// the context.
    /// </summary>
    private static class Read<TContext> where TContext : QuorrelDbContext
    {
        /// <summary>
        /// Everything that varies is passed as a parameter, since the compiled query is shared by
        /// all calls. Private records of other players are filtered out in the database and never
        /// reach the server's memory. FirstOrDefault is written in its synchronous form, but the
        /// compiled delegate still runs asynchronously and gives null for an unknown player.
        /// </summary>
        public static readonly Func<TContext, string, bool, bool, DateTime, CancellationToken, Task<Snapshot?>> Query = EF.CompileAsyncQuery(
            (TContext db, string target, bool own, bool countChecks, DateTime unresolvedBefore, CancellationToken _) => db.Players
                .Where(p => p.Id == target)
                .Select(p => new Snapshot(p.DataVersion, p.Wallet!.Balance, p.Wallet.Withdrawable, p.Wallet.UpdatedAt,
                    countChecks
                        ? db.PaymentRequests.Count(r => r.PlayerId == p.Id && r.Status == PaymentStates.Pending && r.CreatedAt <= unresolvedBefore)
                        : 0,
                    db.Records.Where(r => r.PlayerId == p.Id && (own || r.IsPublic))
                        .Select(r => new RecordRow(r.Key, r.Value, r.IsPublic, r.LastUpdated)).ToList()))
                .FirstOrDefault());
    }

    /// <summary>
    /// Returns the trimmed key, which callers must use in place of the raw one, or throws. The
    /// field name tells the client which part of its request was wrong.
    /// </summary>
    private string CheckKey(string? rawKey, string field)
    {
        var key = rawKey?.Trim() ?? "";
        if (key.Length == 0) throw BackendException.InvalidParams("Invalid input parameters", field, "Keys cannot be empty.");
        InputText.RequirePlain(key, field);
        if (key.StartsWith('!')) throw BackendException.InvalidParams("Invalid input parameters", field, $"The key {key} cannot start with \"!\".");
        // Length counts UTF-16 units, unlike the limit on values, which counts bytes.
        if (key.Length > Limits.MaxKeyLength)
            throw new BackendException(BackendErrorCode.KeyLengthExceeded, $"Keys can be at most {Limits.MaxKeyLength} characters.", new() { [field] = [key] });
        // Keeps clients from overwriting balances and other server-kept records, and from removing
        // them, since removals pass through this check too.
        if (ServerOwnedKeys.Contains(key))
            throw new BackendException(BackendErrorCode.NotAuthorized,
                $"The record {key} is kept by the server and cannot be written by the client.", new() { [field] = [key] });
        return key;
    }

    /// <summary>
    /// Builds the exception and leaves the throwing to the caller. The key shown is the trimmed
    /// one, which may differ from what the client sent.
    /// </summary>
    private static BackendException DuplicateKey(string key) =>
        BackendException.InvalidParams("Invalid input parameters", "Data", $"The key {key} appears more than once.");
}
