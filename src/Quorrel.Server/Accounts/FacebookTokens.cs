namespace Quorrel.Server.Accounts;

/// <summary>Turns a Facebook access token into the Facebook user id it belongs to.</summary>
public interface IFacebookTokenValidator
{
    /// <summary>The user id, or null when the token is not valid.</summary>
    ValueTask<string?> ValidateAsync(string accessToken, CancellationToken cancellation);
}

/// <summary>
/// Access tokens of the development social provider that stands in for Facebook: signed by this
/// server, bound to a user id, expiring. The provider hands them to the game; tests issue them here.
/// </summary>
public sealed class DevelopmentFacebookTokens(SigningKeys keys, TimeProvider clock) : IFacebookTokenValidator
{
    private const string Purpose = "facebook";

    public string Issue(string facebookUserId, TimeSpan lifetime) =>
        SignedToken.Create(keys.DevelopmentFacebookTokens, Purpose, facebookUserId, clock.GetUtcNow() + lifetime);

    public ValueTask<string?> ValidateAsync(string accessToken, CancellationToken cancellation) =>
        ValueTask.FromResult(SignedToken.Verify(keys.DevelopmentFacebookTokens, Purpose, accessToken, clock.GetUtcNow()));
}
