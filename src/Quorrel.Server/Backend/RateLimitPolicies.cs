using System.Threading.RateLimiting;
using Quorrel.Contracts.Backend;

namespace Quorrel.Server.Backend;

/// <summary>
/// Per-address limits on the calls that need no session: logins, registration and recovery
/// mails, an IPv6 client counted by its /64 (<see cref="AddressGroup"/>). A refused call gets the
/// APIClientRequestRateLimitExceeded envelope (429).
/// </summary>
public static class RateLimitPolicies
{
    public const string Logins = "logins";
    public const string Registrations = "registrations";
    public const string Recovery = "recovery";

    public static IServiceCollection AddBackendRateLimits(this IServiceCollection services, RateLimits limits)
    {
        return services.AddRateLimiter(options =>
        {
            options.AddPolicy(Logins, http => PerAddress(http, limits.LoginsPerMinute, TimeSpan.FromMinutes(1)));
            options.AddPolicy(Registrations, http => PerAddress(http, limits.RegistrationsPerHour, TimeSpan.FromHours(1)));
            options.AddPolicy(Recovery, http => PerAddress(http, limits.RecoveryMailsPerHour, TimeSpan.FromHours(1)));
            options.OnRejected = async (context, _) =>
            {
                // The wait is rounded up to whole seconds, so a client that obeys it does not come
                // back too early: 12.3 seconds becomes 13.
                if (context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter))
                    context.HttpContext.Response.Headers.RetryAfter = ((int)Math.Ceiling(retryAfter.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
                // The limiter's own default status for a refusal is 503; the envelope writer
                // replaces it with 429.
                await Envelopes.WriteErrorAsync(context.HttpContext, StatusCodes.Status429TooManyRequests,
                    BackendErrorCode.APIClientRequestRateLimitExceeded, "Too many requests from this address; try again later.");
            };
        });
    }

    private static RateLimitPartition<string> PerAddress(HttpContext http, int permits, TimeSpan window) =>
        RateLimitPartition.GetFixedWindowLimiter(AddressGroup.Of(http), _ => FixedWindow(permits, window));

    /// <summary>At most <paramref name="permits"/> (at least one) per window, refused at once beyond that.</summary>
    internal static FixedWindowRateLimiterOptions FixedWindow(int permits, TimeSpan window) => new()
    {
        PermitLimit = Math.Max(1, permits),
        Window = window,
        QueueLimit = 0,
        AutoReplenishment = true,
    };
}
