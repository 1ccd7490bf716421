using System.Threading.RateLimiting;
using Quorrel.Contracts.Backend;

namespace Quorrel.Server.Backend;

/// <summary>
/// Limits that follow a target rather than an address, beside the per-address limits of
/// <see cref="RateLimitPolicies"/>: mails to one inbox from many addresses, one player's calls from all
/// their logins, and one player's password checks when the phone number changes (failed logins are
/// <see cref="FailedLogins"/>'). A refusal is the
/// APIClientRequestRateLimitExceeded envelope (429).
/// </summary>
public sealed class CallThrottle : IDisposable
{
    private readonly PartitionedRateLimiter<string> _recoveryMails;
    private readonly PartitionedRateLimiter<string> _players;
    private readonly PartitionedRateLimiter<string> _phoneChanges;

    public CallThrottle(ServerOptions options)
    {
        var limits = options.RateLimits;
        _recoveryMails = PerKey(limits.RecoveryMailsPerAddressPerHour, TimeSpan.FromHours(1));
        _players = PerKey(limits.CallsPerPlayerPerMinute, TimeSpan.FromMinutes(1));
        _phoneChanges = PerKey(limits.PhoneChangesPerPlayerPerHour, TimeSpan.FromHours(1));
    }

    public void RecoveryMail(string normalisedEmail) => Take(_recoveryMails, normalisedEmail, "Too many recovery mails to this address; try again later.");

    public void PlayerCall(string playerId) => Take(_players, playerId, "Too many calls from this player; try again in a minute.");

    /// <summary>A phone number change of <paramref name="playerId"/>: each one checks the account's password.</summary>
    public void PhoneChange(string playerId) => Take(_phoneChanges, playerId, "Too many phone number changes; try again in an hour.");

    private static void Take(PartitionedRateLimiter<string> limiter, string key, string message)
    {
        using var lease = limiter.AttemptAcquire(key);
        if (!lease.IsAcquired)
            throw new BackendException(BackendErrorCode.APIClientRequestRateLimitExceeded, message, httpStatus: StatusCodes.Status429TooManyRequests);
    }

    private static PartitionedRateLimiter<string> PerKey(int permits, TimeSpan window) =>
        PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetFixedWindowLimiter(key, _ => RateLimitPolicies.FixedWindow(permits, window)),
            StringComparer.Ordinal);

    public void Dispose()
    {
        _recoveryMails.Dispose();
        _players.Dispose();
        _phoneChanges.Dispose();
    }
}
