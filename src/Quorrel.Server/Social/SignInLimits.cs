using System.Security.Cryptography;
using System.Text;
using System.Threading.RateLimiting;
using Quorrel.Server.Accounts;
using Quorrel.Server.Backend;

namespace Quorrel.Server.Social;

/// <summary>
/// What the sign-in page lets one address (<see cref="AddressGroup"/>) do: posts per minute (the logins' rate)
/// and sign-ups per hour; and the keyed hash under which the people created from an address are counted for
/// the cap per address (<see cref="BackendLimits.MaxSocialPeoplePerAddress"/>), so the database keeps no
/// client addresses. Failed sign-ins are <see cref="FailedLogins"/>'.
/// </summary>
public sealed class SignInLimits(ServerOptions options, SigningKeys keys) : IDisposable
{
    private readonly PartitionedRateLimiter<string> _posts = PerAddress(options.RateLimits.LoginsPerMinute, TimeSpan.FromMinutes(1));
    private readonly PartitionedRateLimiter<string> _signUps = PerAddress(options.RateLimits.SocialSignUpsPerHour, TimeSpan.FromHours(1));

    public bool TakePost(string address) => Take(_posts, address);

    public bool TakeSignUp(string address) => Take(_signUps, address);

    public string CreatedFrom(string address) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(keys.SocialNetwork, Encoding.UTF8.GetBytes("created-from\n" + address)).AsSpan(0, 16));

    private static bool Take(PartitionedRateLimiter<string> limiter, string address)
    {
        using var lease = limiter.AttemptAcquire(address);
        return lease.IsAcquired;
    }

    private static PartitionedRateLimiter<string> PerAddress(int permits, TimeSpan window) =>
        PartitionedRateLimiter.Create<string, string>(address => RateLimitPartition.GetFixedWindowLimiter(address, _ => RateLimitPolicies.FixedWindow(permits, window)),
            StringComparer.Ordinal);

    public void Dispose()
    {
        _posts.Dispose();
        _signUps.Dispose();
    }
}
