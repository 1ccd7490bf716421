using Microsoft.EntityFrameworkCore;
using Quorrel.Contracts.Backend;
using Quorrel.Contracts.Records;
using Quorrel.Server.Backend;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Accounts;

/// <summary>
/// The mobile-money number of an e-mail account, changed by its owner after the password is checked. The
/// number is the account's user name, which payouts go to, so it stays unique like every user name; the
/// private <c>PhoneNumber</c> record follows it in the same transaction.
/// </summary>
public sealed class PhoneNumberService(
    QuorrelDbContext db,
    WriteGate gate,
    PasswordHasher passwords,
    CallThrottle throttle,
    ServerOptions options,
    TimeProvider clock,
    ILogger<PhoneNumberService> log)
{
    public async Task<UpdatePhoneNumberResult> UpdateAsync(Caller caller, UpdatePhoneNumberRequest request, CancellationToken cancellation)
    {
        if (string.IsNullOrEmpty(request.Password)) throw BackendException.Required("Password");
        var phone = AccountRules.CheckPhoneNumber(request.PhoneNumber);
        // Every try checks the password, so a stolen session cannot guess it here faster than the limit allows.
        throttle.PhoneChange(caller.PlayerId);

        var hash = await db.Players.Where(p => p.Id == caller.PlayerId).Select(p => p.PasswordHash).SingleAsync(cancellation);
        if (hash is null)
            throw new BackendException(BackendErrorCode.NotAuthorized, "Only an e-mail account has a phone number for mobile money.");
        if (!passwords.Verify(request.Password, hash))
            throw new BackendException(BackendErrorCode.InvalidEmailOrPassword, "The password is not right.");

        var key = phone.ToLowerInvariant();
        try
        {
            await db.InWriteTransactionAsync(gate, async () =>
            {
                await PlayerRecords.LockPlayerAsync(db, caller.PlayerId, cancellation);
                if (await db.Players.AnyAsync(p => p.UsernameKey == key && p.Id != caller.PlayerId, cancellation))
                    throw new BackendException(BackendErrorCode.UsernameNotAvailable, "This phone number belongs to another account.");
                await db.Players.Where(p => p.Id == caller.PlayerId).ExecuteUpdateAsync(s => s
                    .SetProperty(p => p.Username, phone)
                    .SetProperty(p => p.UsernameKey, key), cancellation);

                var records = await PlayerRecords.LoadTrackedAsync(db, caller.PlayerId, cancellation);
                var existing = records.FirstOrDefault(r => r.Key == RecordKeys.PhoneNumber);
                if (existing is null && records.Count >= options.Limits.MaxRecordsPerPlayer)
                    throw new BackendException(BackendErrorCode.TooManyKeys, $"A player can keep at most {options.Limits.MaxRecordsPerPlayer} records.");
                PlayerRecords.Set(db, existing, caller.PlayerId, RecordKeys.PhoneNumber, phone, isPublic: false, clock.GetUtcNow().UtcDateTime);
                await db.SaveChangesAsync(cancellation);
                return await PlayerRecords.BumpVersionAsync(db, caller.PlayerId, cancellation);
            }, cancellation);
        }
        catch (DbUpdateException)
        {
            // Another account took the number between the check and the update.
            throw new BackendException(BackendErrorCode.UsernameNotAvailable, "This phone number belongs to another account.");
        }
        log.LogInformation("Player {PlayerId} changed the phone number", caller.PlayerId);
        return new UpdatePhoneNumberResult { PhoneNumber = phone };
    }
}
