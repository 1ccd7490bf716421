namespace Quorrel.Server.Accounts;

/// <summary>Turns a Facebook access token into the Facebook user id it belongs to.</summary>
public interface IFacebookTokenValidator
{
    /// <summary>The user id, or null when the token is not valid.</summary>
    ValueTask<string?> ValidateAsync(string accessToken, CancellationToken cancellation);
}

/// <summary>
/// Access tokens of the development social provider that stands in for Facebook: signed by this server,
/// bound to a person and to the application they were issued to (the game's client id), expiring. The
/// provider hands them to the game; tests issue them here. Only tokens of the game's own application are
/// valid here, at the Graph and at the backend's login.
/// </summary>
public sealed class DevelopmentFacebookTokens(SigningKeys keys, ServerOptions options, TimeProvider clock) : IFacebookTokenValidator
{
    /// <summary>What tokens were signed for before they named their application.</summary>
    private const string UnboundPurpose = "facebook";

    private static string Purpose(string application) => "social-access\n" + application;

    /// <summary>The application the tokens are valid for: the game's client id.</summary>
    public string Application => options.SocialClientId;

    public string Issue(string personId, TimeSpan lifetime) => Issue(personId, Application, lifetime);

    public string Issue(string personId, string application, TimeSpan lifetime) =>
        SignedToken.Create(keys.DevelopmentFacebookTokens, Purpose(application), personId, clock.GetUtcNow() + lifetime);

    public ValueTask<string?> ValidateAsync(string accessToken, CancellationToken cancellation) =>
        ValueTask.FromResult(SignedToken.Verify(keys.DevelopmentFacebookTokens, Purpose(Application), accessToken, clock.GetUtcNow()));

    /// <summary>
    /// The person a token was issued to by this network at any time: expired or not, and also from before
    /// tokens named their application. Never a credential by itself; it proves a past sign-in.
    /// </summary>
    public string? IssuedTo(string accessToken) =>
        SignedToken.SignedSubject(keys.DevelopmentFacebookTokens, Purpose(Application), accessToken)
        ?? SignedToken.SignedSubject(keys.DevelopmentFacebookTokens, UnboundPurpose, accessToken);
}
