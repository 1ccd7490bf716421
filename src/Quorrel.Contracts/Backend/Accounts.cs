namespace Quorrel.Contracts.Backend;

/// <summary>The key of a player's entity: the owner of cloud-function calls.</summary>
public sealed class EntityKey
{
    public string Id { get; set; } = "";
    public string Type { get; set; } = "";
}

/// <summary>The entity token a login hands out, used in <c>X-EntityToken</c>.</summary>
public sealed class EntityTokenResponse
{
    /// <summary>
    /// Null when the answer names no entity, so check it before using the key as the owner of a
    /// call.
    /// </summary>
    public EntityKey? Entity { get; set; }
    public string? EntityToken { get; set; }
    public DateTime? TokenExpiration { get; set; }
}

public sealed class LoginWithCustomIDRequest
{
    public string? TitleId { get; set; }
    public string? CustomId { get; set; }
    public bool? CreateAccount { get; set; }
}

public sealed class LoginWithEmailAddressRequest
{
    public string? TitleId { get; set; }
    public string? Email { get; set; }
    public string? Password { get; set; }
}

public sealed class LoginWithFacebookRequest
{
    public string? TitleId { get; set; }
    public string? AccessToken { get; set; }
    public bool? CreateAccount { get; set; }
}

/// <summary>The answer of every login.</summary>
public sealed class LoginResult
{
    public string PlayFabId { get; set; } = "";
    /// <summary>
    /// Sent back in the X-Authorization header; stays empty, not null, when the answer lacks it.
    /// </summary>
    public string SessionTicket { get; set; } = "";
    public bool NewlyCreated { get; set; }
    public EntityTokenResponse? EntityToken { get; set; }
}

public sealed class RegisterPlayFabUserRequest
{
    public string? TitleId { get; set; }
    public string? Email { get; set; }
    public string? Password { get; set; }
    public string? Username { get; set; }
    public string? DisplayName { get; set; }
    public bool? RequireBothUsernameAndEmail { get; set; }
}

public sealed class RegisterPlayFabUserResult
{
    public string PlayFabId { get; set; } = "";
    public string SessionTicket { get; set; } = "";
    public string? Username { get; set; }
    public EntityTokenResponse? EntityToken { get; set; }
}

public sealed class UpdateUserTitleDisplayNameRequest
{
    public string? DisplayName { get; set; }
}

public sealed class UpdateUserTitleDisplayNameResult
{
    public string DisplayName { get; set; } = "";
}

public sealed class GetPhotonAuthenticationTokenRequest
{
    public string? PhotonApplicationId { get; set; }
}

public sealed class GetPhotonAuthenticationTokenResult
{
    public string PhotonCustomAuthenticationToken { get; set; } = "";
}

public sealed class SendAccountRecoveryEmailRequest
{
    public string? TitleId { get; set; }
    public string? Email { get; set; }
    public string? EmailTemplateId { get; set; }
}

public sealed class SendAccountRecoveryEmailResult
{
}

/// <summary>Ends the caller's login: its session ticket and entity token stop working.</summary>
public sealed class LogoutRequest
{
}

public sealed class LogoutResult
{
}

/// <summary>
/// Our addition: sets the mobile-money number of the caller's e-mail account, checked with its password. The
/// number ("254" and nine digits) becomes the account's user name, which payouts pay to, and its private
/// <c>PhoneNumber</c> record.
/// </summary>
public sealed class UpdatePhoneNumberRequest
{
    public string? Password { get; set; }
    public string? PhoneNumber { get; set; }
}

public sealed class UpdatePhoneNumberResult
{
    public string PhoneNumber { get; set; } = "";
}
