/*
 * Gives each backend operation a typed method that pairs its path from Operations with a request
 * type, a result type and the credential it is sent with. Each of these ends in SendAsync. The
 * logins go there through LoginAsync, which stores the answer's credentials with Remember;
 * registration does the same itself. Later calls send what was stored, either the session ticket
 * or, for cloud functions, the entity token, so a login or registration has to come first. Most
 * operations also have a callback form, which passes the awaitable one to Call with the two
 * callbacks. LogoutAsync ends the cycle by clearing the stored login.
 */
using Quorrel.Contracts.Backend;

namespace Quorrel.Services.Backend;

public sealed partial class BackendClient
{
    // Logins and registration: the answer's ticket, entity key and entity token are kept
    // before the success callback runs.

    public Task<LoginResult> LoginWithCustomIDAsync(LoginWithCustomIDRequest request, CancellationToken cancellation = default)
    {
        // A TitleId the caller has set wins; only null is replaced, so an empty string would be
        // sent as it is. The default is written into the caller's request object and stays there
        // after the call. As the method is not async, a null request throws right here, before
        // there is a task to await.
        request.TitleId ??= _titleId;
        return LoginAsync(Operations.LoginWithCustomID, request, cancellation);
    }

    /// <summary>
    /// No cancellation token is passed on, so a call started this way runs with the default token
    /// and its caller cannot cancel it. The same goes for the other callback forms below; code that
    /// must be able to stop a call uses the awaitable form.
    /// </summary>
    public void LoginWithCustomID(LoginWithCustomIDRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError) =>
        Call(() => LoginWithCustomIDAsync(request), onSuccess, onError);

    public Task<LoginResult> LoginWithEmailAddressAsync(LoginWithEmailAddressRequest request, CancellationToken cancellation = default)
    {
        request.TitleId ??= _titleId;
        return LoginAsync(Operations.LoginWithEmailAddress, request, cancellation);
    }

    public void LoginWithEmailAddress(LoginWithEmailAddressRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError) =>
        Call(() => LoginWithEmailAddressAsync(request), onSuccess, onError);

    public Task<LoginResult> LoginWithFacebookAsync(LoginWithFacebookRequest request, CancellationToken cancellation = default)
    {
        request.TitleId ??= _titleId;
        return LoginAsync(Operations.LoginWithFacebook, request, cancellation);
    }

    public void LoginWithFacebook(LoginWithFacebookRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError) =>
        Call(() => LoginWithFacebookAsync(request), onSuccess, onError);

    public async Task<RegisterPlayFabUserResult> RegisterPlayFabUserAsync(RegisterPlayFabUserRequest request, CancellationToken cancellation = default)
    {
        request.TitleId ??= _titleId;
        // Registration cannot go through LoginAsync, which is tied to LoginResult, so it sends and
        // remembers in two steps of its own. No credential is needed, as the account does not
        // exist yet.
        var result = await SendAsync<RegisterPlayFabUserRequest, RegisterPlayFabUserResult>(
            Operations.RegisterPlayFabUser, request, Credential.None, cancellation).ConfigureAwait(false);
        // Reached only when the send has succeeded: a refused registration throws above and leaves
        // an earlier login as it was. Remembering before the return means that the caller can make
        // logged-in calls as soon as the await ends.
        Remember(result.PlayFabId, result.SessionTicket, result.EntityToken);
        return result;
    }

    public void RegisterPlayFabUser(RegisterPlayFabUserRequest request, Action<RegisterPlayFabUserResult> onSuccess, Action<BackendError> onError) =>
        Call(() => RegisterPlayFabUserAsync(request), onSuccess, onError);

    public Task<SendAccountRecoveryEmailResult> SendAccountRecoveryEmailAsync(SendAccountRecoveryEmailRequest request, CancellationToken cancellation = default)
    {
        request.TitleId ??= _titleId;
        // Sent without a credential, so it works for a player who cannot log in. Nothing is
        // remembered from the answer, and a login already held stays in place.
        return SendAsync<SendAccountRecoveryEmailRequest, SendAccountRecoveryEmailResult>(Operations.SendAccountRecoveryEmail, request, Credential.None, cancellation);
    }

    public void SendAccountRecoveryEmail(SendAccountRecoveryEmailRequest request, Action<SendAccountRecoveryEmailResult> onSuccess, Action<BackendError> onError) =>
        Call(() => SendAccountRecoveryEmailAsync(request), onSuccess, onError);

    // Calls of a logged-in player: the session ticket goes in X-Authorization.

    public Task<UpdateUserTitleDisplayNameResult> UpdateUserTitleDisplayNameAsync(UpdateUserTitleDisplayNameRequest request, CancellationToken cancellation = default) =>
        SendAsync<UpdateUserTitleDisplayNameRequest, UpdateUserTitleDisplayNameResult>(Operations.UpdateUserTitleDisplayName, request, Credential.SessionTicket, cancellation);

    public void UpdateUserTitleDisplayName(UpdateUserTitleDisplayNameRequest request, Action<UpdateUserTitleDisplayNameResult> onSuccess, Action<BackendError> onError) =>
        Call(() => UpdateUserTitleDisplayNameAsync(request), onSuccess, onError);

    public Task<UpdateUserDataResult> UpdateUserDataAsync(UpdateUserDataRequest request, CancellationToken cancellation = default) =>
        SendAsync<UpdateUserDataRequest, UpdateUserDataResult>(Operations.UpdateUserData, request, Credential.SessionTicket, cancellation);

    public void UpdateUserData(UpdateUserDataRequest request, Action<UpdateUserDataResult> onSuccess, Action<BackendError> onError) =>
        Call(() => UpdateUserDataAsync(request), onSuccess, onError);

    public Task<GetUserDataResult> GetUserDataAsync(GetUserDataRequest request, CancellationToken cancellation = default) =>
        SendAsync<GetUserDataRequest, GetUserDataResult>(Operations.GetUserData, request, Credential.SessionTicket, cancellation);

    public void GetUserData(GetUserDataRequest request, Action<GetUserDataResult> onSuccess, Action<BackendError> onError) =>
        Call(() => GetUserDataAsync(request), onSuccess, onError);

    /// <summary>
    /// The answer goes to the caller as it came; unlike a login's, it is not passed to Remember, so
    /// whoever needs the token later has to keep it.
    /// </summary>
    public Task<GetPhotonAuthenticationTokenResult> GetPhotonAuthenticationTokenAsync(GetPhotonAuthenticationTokenRequest request, CancellationToken cancellation = default) =>
        SendAsync<GetPhotonAuthenticationTokenRequest, GetPhotonAuthenticationTokenResult>(Operations.GetPhotonAuthenticationToken, request, Credential.SessionTicket, cancellation);

    public void GetPhotonAuthenticationToken(GetPhotonAuthenticationTokenRequest request, Action<GetPhotonAuthenticationTokenResult> onSuccess, Action<BackendError> onError) =>
        Call(() => GetPhotonAuthenticationTokenAsync(request), onSuccess, onError);

    /// <summary>Our addition: the account's mobile-money number, changed after the server checked the password.</summary>
    public Task<UpdatePhoneNumberResult> UpdatePhoneNumberAsync(UpdatePhoneNumberRequest request, CancellationToken cancellation = default) =>
        SendAsync<UpdatePhoneNumberRequest, UpdatePhoneNumberResult>(Operations.UpdatePhoneNumber, request, Credential.SessionTicket, cancellation);

    public void UpdatePhoneNumber(UpdatePhoneNumberRequest request, Action<UpdatePhoneNumberResult> onSuccess, Action<BackendError> onError) =>
        Call(() => UpdatePhoneNumberAsync(request), onSuccess, onError);

    /// <summary>Ends the login on the server, then forgets it here; without a login there is nothing to end.</summary>
    public async Task LogoutAsync(CancellationToken cancellation = default)
    {
        // Returns before anything is sent, so a second logout in a row completes quietly, even
        // with a token that is already cancelled.
        if (!IsLoggedIn) return;
        try
        {
            await SendAsync<LogoutRequest, LogoutResult>(Operations.Logout, new LogoutRequest(), Credential.SessionTicket, cancellation).ConfigureAwait(false);
        }
        finally
        {
            // Runs even when the request fails or is cancelled, so the client ends up logged out
            // locally in either case. The exception still reaches the caller, who then knows that
            // the server may not have ended the session. Forgetting has to come after the send,
            // which needs the session ticket.
            ForgetLogin();
        }
    }

    /// <summary>
    /// The friend calls go by the session ticket, while ExecuteFunctionAsync goes by the entity
    /// token; one login supplies both.
    /// </summary>
    public Task<GetFriendsListResult> GetFriendsListAsync(GetFriendsListRequest request, CancellationToken cancellation = default) =>
        SendAsync<GetFriendsListRequest, GetFriendsListResult>(Operations.GetFriendsList, request, Credential.SessionTicket, cancellation);

    public void GetFriendsList(GetFriendsListRequest request, Action<GetFriendsListResult> onSuccess, Action<BackendError> onError) =>
        Call(() => GetFriendsListAsync(request), onSuccess, onError);

    public Task<AddFriendResult> AddFriendAsync(AddFriendRequest request, CancellationToken cancellation = default) =>
        SendAsync<AddFriendRequest, AddFriendResult>(Operations.AddFriend, request, Credential.SessionTicket, cancellation);

    public void AddFriend(AddFriendRequest request, Action<AddFriendResult> onSuccess, Action<BackendError> onError) =>
        Call(() => AddFriendAsync(request), onSuccess, onError);

    public Task<RemoveFriendResult> RemoveFriendAsync(RemoveFriendRequest request, CancellationToken cancellation = default) =>
        SendAsync<RemoveFriendRequest, RemoveFriendResult>(Operations.RemoveFriend, request, Credential.SessionTicket, cancellation);

    public void RemoveFriend(RemoveFriendRequest request, Action<RemoveFriendResult> onSuccess, Action<BackendError> onError) =>
        Call(() => RemoveFriendAsync(request), onSuccess, onError);

    /// <summary>
    /// Runs a cloud function with the entity token of the login; <c>Entity</c> defaults to the
    /// login's entity key. A function that ran and failed (its <c>Error</c>) is reported as a
    /// <see cref="BackendError"/> with <see cref="BackendError.FunctionError"/> set; a result
    /// flagged too large is a success with <c>FunctionResultTooLarge</c> true.
    /// </summary>
    public async Task<ExecuteFunctionResult> ExecuteFunctionAsync(ExecuteFunctionRequest request, CancellationToken cancellation = default)
    {
        // The key is written into the request itself. A request object first sent under login A
        // and reused under login B therefore still names A's entity, so use a new one after a
        // change of login.
        request.Entity ??= Entity;
        var result = await SendAsync<ExecuteFunctionRequest, ExecuteFunctionResult>(Operations.ExecuteFunction, request, Credential.EntityToken, cancellation)
            .ConfigureAwait(false);
        // The send itself has succeeded by now, so a function's own failure shows only in the
        // result. Throwing turns it into the same kind of outcome as a failed call, and awaiting
        // callers need not inspect Error.
        if (FunctionFailure(result) is { } error) throw new BackendCallException(error);
        return result;
    }

    public void ExecuteFunction(ExecuteFunctionRequest request, Action<ExecuteFunctionResult> onSuccess, Action<BackendError> onError) =>
        Call(() => ExecuteFunctionAsync(request), onSuccess, onError);

    /// <summary>
    /// The shared end of the three logins, which differ only in path and request type. The send is
    /// awaited before Remember runs, so a failed login throws first and leaves the stored
    /// credentials untouched.
    /// </summary>
    private async Task<LoginResult> LoginAsync<TRequest>(string path, TRequest request, CancellationToken cancellation) =>
        Remember(await SendAsync<TRequest, LoginResult>(path, request, Credential.None, cancellation).ConfigureAwait(false));
}
