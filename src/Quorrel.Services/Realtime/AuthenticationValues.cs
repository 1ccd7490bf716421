namespace Quorrel.Services.Realtime;

/// <summary>Custom authentication for the rooms and the chat: the user id and the parameters <c>username</c> and <c>Token</c>.</summary>
public sealed class AuthenticationValues
{
    private const string UsernameParameter = "username";
    private const string TokenParameter = "Token";

    public AuthenticationValues()
    {
    }

    public AuthenticationValues(string userId) => UserId = userId;

    /// <summary>A player's values: the backend id as the user id and the user name, and the realtime token.</summary>
    public static AuthenticationValues ForPlayer(string userId, string token)
    {
        var values = new AuthenticationValues(userId);
        values.AddAuthParameter(UsernameParameter, userId);
        values.AddAuthParameter(TokenParameter, token);
        return values;
    }

    public string? UserId { get; set; }

    public Dictionary<string, string> Parameters { get; } = new(StringComparer.Ordinal);

    public void AddAuthParameter(string key, string value) => Parameters[key] = value;

    /// <summary>The user name the chat shows, when one was given.</summary>
    public string? Username => Parameters.GetValueOrDefault(UsernameParameter);

    /// <summary>The realtime token from the backend's GetPhotonAuthenticationToken.</summary>
    public string? Token => Parameters.GetValueOrDefault(TokenParameter);
}
