/*
 * Binds each client operation to a handler, the credential it demands and, for the anonymous ones,
 * a rate limit policy. A request reaches its lambda with the context, the caller and the typed
 * body; the lambda resolves a service from the request's own provider and passes on the abort
 * token, so a client that disconnects can cancel the work. Login and registration lead to the
 * tokens that the remaining calls present. No state is kept here.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Quorrel.Contracts.Backend;
using Quorrel.Server.Accounts;
using Quorrel.Server.CloudFunctions;
using Quorrel.Server.PlayerData;

namespace Quorrel.Server.Backend;

/// <summary>The backend's client API: <c>/Client/*</c> and <c>/CloudScript/ExecuteFunction</c>.</summary>
public static class BackendEndpoints
{
    public static void MapBackend(this IEndpointRouteBuilder app)
    {
        // Logins have to be anonymous, since the caller holds no ticket until one succeeds. The
        // three login routes name the same policy, so changing Logins affects them together.
        app.MapOperation<LoginWithCustomIDRequest, LoginResult>(Operations.LoginWithCustomID, OperationAccess.Anonymous,
            (http, _, request) => Accounts(http).LoginWithCustomIdAsync(request, http.RequestAborted))
            .RequireRateLimiting(RateLimitPolicies.Logins);

        app.MapOperation<LoginWithEmailAddressRequest, LoginResult>(Operations.LoginWithEmailAddress, OperationAccess.Anonymous,
            (http, _, request) => Accounts(http).LoginWithEmailAddressAsync(request, http.RequestAborted))
            .RequireRateLimiting(RateLimitPolicies.Logins);

        app.MapOperation<LoginWithFacebookRequest, LoginResult>(Operations.LoginWithFacebook, OperationAccess.Anonymous,
            (http, _, request) => Accounts(http).LoginWithFacebookAsync(request, http.RequestAborted))
            .RequireRateLimiting(RateLimitPolicies.Logins);

        // Registration has a policy of its own, so its limit can be set without touching the one
        // for logins.
        app.MapOperation<RegisterPlayFabUserRequest, RegisterPlayFabUserResult>(Operations.RegisterPlayFabUser, OperationAccess.Anonymous,
            (http, _, request) => Accounts(http).RegisterAsync(request, http.RequestAborted))
            .RequireRateLimiting(RateLimitPolicies.Registrations);

        app.MapOperation<SendAccountRecoveryEmailRequest, SendAccountRecoveryEmailResult>(Operations.SendAccountRecoveryEmail, OperationAccess.Anonymous,
            async (http, _, request) =>
            {
                // Awaited before the empty result is built, so an exception from SendAsync reaches
                // the client as a failure instead of a success.
                await http.RequestServices.GetRequiredService<AccountRecovery>().SendAsync(request, http.RequestAborted);
                return new SendAccountRecoveryEmailResult();
            })
            .RequireRateLimiting(RateLimitPolicies.Recovery);

        // From here on the handlers use caller!, which relies on the access level: an operation
        // switched to Anonymous must stop reading the caller.
        app.MapOperation<UpdateUserTitleDisplayNameRequest, UpdateUserTitleDisplayNameResult>(Operations.UpdateUserTitleDisplayName, OperationAccess.SessionTicket,
            (http, caller, request) => Accounts(http).UpdateDisplayNameAsync(caller!, request, http.RequestAborted));

        app.MapOperation<UpdateUserDataRequest, UpdateUserDataResult>(Operations.UpdateUserData, OperationAccess.SessionTicket,
            (http, caller, request) => UserData(http).UpdateAsync(caller!, request, http.RequestAborted));

        app.MapOperation<GetUserDataRequest, GetUserDataResult>(Operations.GetUserData, OperationAccess.SessionTicket,
            (http, caller, request) => UserData(http).GetAsync(caller!, request, http.RequestAborted));

        app.MapOperation<GetPhotonAuthenticationTokenRequest, GetPhotonAuthenticationTokenResult>(Operations.GetPhotonAuthenticationToken, OperationAccess.SessionTicket,
            (http, caller, request) =>
            {
                // A missing, empty or blank id is refused with 400 and an error under this field's
                // name, before any token is issued. The token itself is made from the caller's
                // player id alone.
                if (string.IsNullOrWhiteSpace(request.PhotonApplicationId)) throw BackendException.Required("PhotonApplicationId");
                var token = http.RequestServices.GetRequiredService<RealtimeTokenIssuer>().Issue(caller!.PlayerId);
                // Issue returns its token synchronously, so the result is wrapped to fit the task
                // the handler must return.
                return Task.FromResult(new GetPhotonAuthenticationTokenResult { PhotonCustomAuthenticationToken = token });
            });

        app.MapOperation<LogoutRequest, LogoutResult>(Operations.Logout, OperationAccess.SessionTicket,
            async (http, caller, _) =>
            {
                // The login to end comes from the authenticated caller; the request body is
                // ignored.
                await Accounts(http).LogoutAsync(caller!, http.RequestAborted);
                return new LogoutResult();
            });

        app.MapOperation<GetFriendsListRequest, GetFriendsListResult>(Operations.GetFriendsList, OperationAccess.SessionTicket,
            (http, caller, _) => Friends(http).GetAsync(caller!, http.RequestAborted));

        app.MapOperation<AddFriendRequest, AddFriendResult>(Operations.AddFriend, OperationAccess.SessionTicket,
            (http, caller, request) => Friends(http).AddAsync(caller!, request, http.RequestAborted));

        app.MapOperation<RemoveFriendRequest, RemoveFriendResult>(Operations.RemoveFriend, OperationAccess.SessionTicket,
            (http, caller, request) => Friends(http).RemoveAsync(caller!, request, http.RequestAborted));

        // Takes the entity token, not the session ticket. SessionService issues both at login but
        // checks the kind, so presenting one in place of the other is refused.
        app.MapOperation<ExecuteFunctionRequest, ExecuteFunctionResult>(Operations.ExecuteFunction, OperationAccess.EntityToken,
            (http, caller, request) => http.RequestServices.GetRequiredService<FunctionRunner>().RunAsync(caller!, request, http.RequestAborted));
    }

    /// <summary>
    /// Resolved on each call, not while mapping, so a scoped service lives only as long as its
    /// request and a missing registration shows up when the operation is called.
    /// </summary>
    private static AccountService Accounts(HttpContext http) => http.RequestServices.GetRequiredService<AccountService>();
    private static UserDataService UserData(HttpContext http) => http.RequestServices.GetRequiredService<UserDataService>();
    private static FriendsService Friends(HttpContext http) => http.RequestServices.GetRequiredService<FriendsService>();
}
