using Quorrel.Contracts.Backend;
using Quorrel.Services.Backend;

namespace Quorrel.Game.Online;

/// <summary>The backend operations the finance screen and the notifications need; callbacks arrive on the main thread.</summary>
public interface IGameBackend
{
    /// <summary>The logged-in player's id, or null when nobody is logged in.</summary>
    string? PlayFabId { get; }

    /// <summary>The logged-in player's entity key, as the login returned it.</summary>
    EntityKey? Entity { get; }

    void ExecuteFunction(ExecuteFunctionRequest request, Action<ExecuteFunctionResult> onSuccess, Action<BackendError> onError);
    void GetUserData(GetUserDataRequest request, Action<GetUserDataResult> onSuccess, Action<BackendError> onError);

    /// <summary>The account's mobile-money number, which the server changes after checking the password.</summary>
    void UpdatePhoneNumber(UpdatePhoneNumberRequest request, Action<UpdatePhoneNumberResult> onSuccess, Action<BackendError> onError);
}

/// <summary>The game's backend client behind <see cref="IGameBackend"/>; the login registers one in the world's services.</summary>
public sealed class BackendClientGameBackend(BackendClient client) : IGameBackend
{
    public string? PlayFabId => client.PlayFabId;
    public EntityKey? Entity => client.Entity;

    public void ExecuteFunction(ExecuteFunctionRequest request, Action<ExecuteFunctionResult> onSuccess, Action<BackendError> onError) =>
        client.ExecuteFunction(request, onSuccess, onError);

    public void GetUserData(GetUserDataRequest request, Action<GetUserDataResult> onSuccess, Action<BackendError> onError) =>
        client.GetUserData(request, onSuccess, onError);

    public void UpdatePhoneNumber(UpdatePhoneNumberRequest request, Action<UpdatePhoneNumberResult> onSuccess, Action<BackendError> onError) =>
        client.UpdatePhoneNumber(request, onSuccess, onError);
}

/// <summary>
/// The callback operations of <see cref="IGameBackend"/> as tasks of the answer or the error. They are built on
/// the callbacks, so a backend that answers at once completes the task at once.
/// </summary>
public static class GameBackendCalls
{
    /// <summary>The error of a call made while nobody is logged in: there is no backend to call.</summary>
    public static readonly BackendError NotLoggedIn = new() { Error = "NotLoggedIn", ErrorMessage = "Not logged in: the backend is not reachable." };

    public static Task<(ExecuteFunctionResult? Result, BackendError? Error)> ExecuteFunctionAsync(this IGameBackend backend, ExecuteFunctionRequest request)
    {
        var done = new TaskCompletionSource<(ExecuteFunctionResult?, BackendError?)>();
        backend.ExecuteFunction(request, result => done.TrySetResult((result, null)), error => done.TrySetResult((null, error)));
        return done.Task;
    }

    public static Task<(GetUserDataResult? Result, BackendError? Error)> GetUserDataAsync(this IGameBackend backend, GetUserDataRequest request)
    {
        var done = new TaskCompletionSource<(GetUserDataResult?, BackendError?)>();
        backend.GetUserData(request, result => done.TrySetResult((result, null)), error => done.TrySetResult((null, error)));
        return done.Task;
    }
}
