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
}
