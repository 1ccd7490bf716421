using System.Threading.RateLimiting;
using Quorrel.Contracts.Backend;

namespace Quorrel.Server.Backend;

/// <summary>
/// Limits that follow a target rather than an address, beside the per-address limits of
/// <see cref="RateLimitPolicies"/>: guesses at one account's password, or mails to one inbox, from
/// many addresses; one player's calls from all their logins; and one player's password checks when the phone
/// number changes. A refusal is the
/// APIClientRequestRateLimitExceeded envelope (429).
/// </summary>
public sealed class CallThrottle : IDisposable
{
    private readonly PartitionedRateLimiter<string> _logins;
    private readonly PartitionedRateLimiter<string> _recoveryMails;
    private readonly PartitionedRateLimiter<string> _players;
    private readonly PartitionedRateLimiter<string> _phoneChanges;

    public CallThrottle(ServerOptions options)
    {
        var limits = options.RateLimits;
        _logins = PerKey(limits.LoginsPerIdentifierPerMinute, TimeSpan.FromMinutes(1));
        _recoveryMails = PerKey(limits.RecoveryMailsPerAddressPerHour, TimeSpan.FromHours(1));
        _players = PerKey(limits.CallsPerPlayerPerMinute, TimeSpan.FromMinutes(1));
        _phoneChanges = PerKey(limits.PhoneChangesPerPlayerPerHour, TimeSpan.FromHours(1));
    }

    /// <summary>A login naming <paramref name="identifier"/> (kind and value, for example "email:a@b.c").</summary>
    public void Login(string identifier) => Take(_logins, identifier, "Too many logins to this account; try again in a minute.");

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
        _logins.Dispose();
        _recoveryMails.Dispose();
        _players.Dispose();
        _phoneChanges.Dispose();
    }
}
