namespace Quorrel.Services.Realtime;

/// <summary>Custom authentication for the rooms and the chat: the user id and the parameters <c>username</c> and <c>Token</c>.</summary>
public sealed class AuthenticationValues
{
    public AuthenticationValues()
    {
    }

    public AuthenticationValues(string userId) => UserId = userId;

    public string? UserId { get; set; }

    public Dictionary<string, string> Parameters { get; } = new(StringComparer.Ordinal);

    public void AddAuthParameter(string key, string value) => Parameters[key] = value;

    /// <summary>The realtime token from the backend's GetPhotonAuthenticationToken.</summary>
    public string? Token => Parameters.GetValueOrDefault("Token");
}
