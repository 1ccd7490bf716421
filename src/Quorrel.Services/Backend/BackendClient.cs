using System.Net.Http.Headers;
using System.Text.Json;
using Quorrel.Contracts.Backend;

namespace Quorrel.Services.Backend;

/// <summary>
/// The game's client for the backend. Each operation comes in two forms: with a success and an
/// error callback, which run on the game's main thread (the <see cref="SynchronizationContext"/>
/// current when the call starts, or else the one current when the client was made; with
/// neither they run on the thread that completes the call), and as a Task. After a login or
/// registration the client keeps the player id, session ticket, entity key and entity token
/// and sends them with every later call.
/// </summary>
public sealed partial class BackendClient : IDisposable
{
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.General)
    {
        PropertyNameCaseInsensitive = true,
        DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull,
    };

    private readonly HttpClient _http;
    private readonly bool _ownsHttp;
    private readonly string? _titleId;
    private readonly SynchronizationContext? _creationContext = SynchronizationContext.Current;
    private readonly Lock _gate = new();
    private LoginState? _login;

    private sealed record LoginState(string PlayFabId, string SessionTicket, EntityKey? Entity, string? EntityToken, DateTime? EntityTokenExpiration);

    private enum Credential { None, SessionTicket, EntityToken }

    public BackendClient(BackendClientSettings settings)
        : this(settings, new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) }), ownsHttp: true)
    {
    }

    /// <summary>Uses the given HTTP client (its base address and timeout are set from the settings).</summary>
    public BackendClient(BackendClientSettings settings, HttpClient http, bool ownsHttp = false)
    {
        _http = http;
        _ownsHttp = ownsHttp;
        _titleId = settings.TitleId;
        var baseAddress = settings.BaseAddress.ToString();
        _http.BaseAddress = new Uri(baseAddress.EndsWith('/') ? baseAddress : baseAddress + "/");
        _http.Timeout = settings.Timeout;
    }

    /// <summary>The logged-in player's id; null before a login.</summary>
    public string? PlayFabId => _login?.PlayFabId;
    public string? SessionTicket => _login?.SessionTicket;

    /// <summary>The logged-in player's entity key (id and type), as the login returned it.</summary>
    public EntityKey? Entity => _login?.Entity;
    public string? EntityToken => _login?.EntityToken;
    public DateTime? EntityTokenExpiration => _login?.EntityTokenExpiration;
    public bool IsLoggedIn => _login is not null;

    /// <summary>Drops the kept login (account switch); <see cref="LogoutAsync"/> also ends it on the server.</summary>
    public void ForgetLogin()
    {
        lock (_gate) _login = null;
    }

    public void Dispose()
    {
        if (_ownsHttp) _http.Dispose();
    }

    /// <summary>Runs a Task-form operation and hands its outcome to one of the callbacks on the caller's context.</summary>
    private void Call<TResult>(Func<Task<TResult>> operation, Action<TResult> onSuccess, Action<BackendError> onError)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onError);
        var context = SynchronizationContext.Current ?? _creationContext;
        _ = Run();

        async Task Run()
        {
            TResult result;
            try
            {
                result = await operation().ConfigureAwait(false);
            }
            catch (BackendCallException e)
            {
                Deliver(context, () => onError(e.Error));
                return;
            }
            Deliver(context, () => onSuccess(result));
        }
    }

    private static void Deliver(SynchronizationContext? context, Action callback)
    {
        if (context is null) callback();
        else context.Post(static state => ((Action)state!)(), callback);
    }

    private async Task<TResult> SendAsync<TRequest, TResult>(string path, TRequest request, Credential credential, CancellationToken cancellation)
        where TResult : class
    {
        using var message = new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new ByteArrayContent(JsonSerializer.SerializeToUtf8Bytes(request, Json)),
        };
        message.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
        var login = _login;
        if (credential == Credential.SessionTicket && login is not null)
            message.Headers.TryAddWithoutValidation(Operations.SessionTicketHeader, login.SessionTicket);
        if (credential == Credential.EntityToken && login?.EntityToken is { } entityToken)
            message.Headers.TryAddWithoutValidation(Operations.EntityTokenHeader, entityToken);

        byte[] body;
        int status;
        try
        {
            using var response = await _http.SendAsync(message, cancellation).ConfigureAwait(false);
            status = (int)response.StatusCode;
            body = await response.Content.ReadAsByteArrayAsync(cancellation).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException && !cancellation.IsCancellationRequested)
        {
            throw new BackendCallException(BackendError.Local(BackendErrorCode.ConnectionError, "The backend could not be reached: " + e.Message));
        }

        try
        {
            if (status == 200)
            {
                var envelope = JsonSerializer.Deserialize<SuccessEnvelope<TResult>>(body, Json);
                if (envelope?.Data is { } data) return data;
            }
            else if (JsonSerializer.Deserialize<ErrorEnvelope>(body, Json) is { ErrorCode: > 0 } error)
            {
                throw new BackendCallException(BackendError.FromEnvelope(error));
            }
        }
        catch (JsonException)
        {
        }
        throw new BackendCallException(BackendError.Local(BackendErrorCode.JsonParseError,
            $"The backend's answer (HTTP {status}) could not be read."));
    }

    private void Remember(string playFabId, string sessionTicket, EntityTokenResponse? entityToken)
    {
        lock (_gate)
            _login = new LoginState(playFabId, sessionTicket, entityToken?.Entity, entityToken?.EntityToken, entityToken?.TokenExpiration);
    }

    private LoginResult Remember(LoginResult result)
    {
        Remember(result.PlayFabId, result.SessionTicket, result.EntityToken);
        return result;
    }

    /// <summary>A function that ran but failed is reported as an error, with its <c>Error</c> and <c>Message</c>.</summary>
    private static BackendError? FunctionFailure(ExecuteFunctionResult result) => result.Error is { } error
        ? new BackendError
        {
            Code = 200,
            Status = "OK",
            Error = error.Error,
            ErrorMessage = error.Message,
            FunctionError = error,
        }
        : null;
}
