/*
 * Binds the account operations of the client API to the services that carry them out. Calls made
 * before a login exists go through Anonymous, each with a rate-limit policy; the others go through
 * ForPlayer with a session ticket, and the handler passes the resulting caller to the service. The
 * handlers hold little logic of their own, and a refused request leaves them as a
 * BackendException.
 */
using Quorrel.Contracts.Backend;
using Quorrel.Server.Backend;

namespace Quorrel.Server.Accounts;

/// <summary>Logins, registration, recovery mails, the display name, the phone number, logout and the realtime token.</summary>
public static class AccountEndpoints
{
    public static void MapAccountEndpoints(this IEndpointRouteBuilder app)
    {
        var client = app.MapClientOperations();

        // The three logins name one policy, Logins, so changing it affects all of them.
        // AccountService counts failed attempts separately.
        client.Anonymous<LoginWithCustomIDRequest, LoginResult, AccountService>(Operations.LoginWithCustomID,
            (accounts, request, cancellation) => accounts.LoginWithCustomIdAsync(request, cancellation))
            .RequireRateLimiting(RateLimitPolicies.Logins);

        client.Anonymous<LoginWithEmailAddressRequest, LoginResult, AccountService>(Operations.LoginWithEmailAddress,
            (accounts, request, cancellation) => accounts.LoginWithEmailAddressAsync(request, cancellation))
            .RequireRateLimiting(RateLimitPolicies.Logins);

        client.Anonymous<LoginWithFacebookRequest, LoginResult, AccountService>(Operations.LoginWithFacebook,
            (accounts, request, cancellation) => accounts.LoginWithFacebookAsync(request, cancellation))
            .RequireRateLimiting(RateLimitPolicies.Logins);

        client.Anonymous<RegisterPlayFabUserRequest, RegisterPlayFabUserResult, AccountService>(Operations.RegisterPlayFabUser,
            (accounts, request, cancellation) => accounts.RegisterAsync(request, cancellation))
            .RequireRateLimiting(RateLimitPolicies.Registrations);

        // SendAsync returns no value, so the handler builds the empty answer itself, and only once
        // the mail is sent; an unknown address throws before that.
        client.Anonymous<SendAccountRecoveryEmailRequest, SendAccountRecoveryEmailResult, AccountRecovery>(Operations.SendAccountRecoveryEmail,
            async (recovery, request, cancellation) =>
            {
                await recovery.SendAsync(request, cancellation);
                return new SendAccountRecoveryEmailResult();
            })
            .RequireRateLimiting(RateLimitPolicies.Recovery);

        client.ForPlayer<UpdateUserTitleDisplayNameRequest, UpdateUserTitleDisplayNameResult, AccountService>(Operations.UpdateUserTitleDisplayName,
            OperationAccess.SessionTicket, (accounts, caller, request, cancellation) => accounts.UpdateDisplayNameAsync(caller, request, cancellation));

        client.ForPlayer<UpdatePhoneNumberRequest, UpdatePhoneNumberResult, PhoneNumberService>(Operations.UpdatePhoneNumber,
            OperationAccess.SessionTicket, (phones, caller, request, cancellation) => phones.UpdateAsync(caller, request, cancellation));

        // The request is ignored: the login to end comes from the caller.
        client.ForPlayer<LogoutRequest, LogoutResult, AccountService>(Operations.Logout, OperationAccess.SessionTicket,
            async (accounts, caller, _, cancellation) =>
            {
                await accounts.LogoutAsync(caller, cancellation);
                return new LogoutResult();
            });

        // Issue answers at once, so the handler is not async and wraps the token in a finished
        // task. Both refusals come before a token is issued: first a null, empty or blank
        // application id, then a caller without a session id.
        client.ForPlayer<GetPhotonAuthenticationTokenRequest, GetPhotonAuthenticationTokenResult, RealtimeTokenIssuer>(Operations.GetPhotonAuthenticationToken,
            OperationAccess.SessionTicket, (issuer, caller, request, _) =>
            {
                if (string.IsNullOrWhiteSpace(request.PhotonApplicationId)) throw BackendException.Required("PhotonApplicationId");
                // The token ends with the login it is asked with; a login from before logins had ids has none to end with.
                if (caller.SessionId is not { } session)
                    throw new BackendException(BackendErrorCode.InvalidSessionTicket, "This login is too old for the realtime services: log in again.");
                return Task.FromResult(new GetPhotonAuthenticationTokenResult { PhotonCustomAuthenticationToken = issuer.Issue(caller.PlayerId, session) });
            });
    }
}
