using Quorrel.Server.Accounts;

namespace Quorrel.Server.Backend;

/// <summary>Which credentials an operation needs.</summary>
public enum OperationAccess
{
    /// <summary>Logins, registration, recovery.</summary>
    Anonymous,

    /// <summary>The session ticket in <c>X-Authorization</c>.</summary>
    SessionTicket,

    /// <summary>The entity token in <c>X-EntityToken</c>.</summary>
    EntityToken,
}

/// <summary>
/// The operations of one area under one path prefix ("Client", "CloudScript"), as a route group.
/// Each operation checks credentials, reads the body within the size limit, runs its handler with
/// the service it names and writes the envelope; a refusal anywhere becomes the error envelope.
/// </summary>
public sealed class OperationGroup
{
    private readonly RouteGroupBuilder _group;
    private readonly string _prefix;
    private readonly ServerOptions _options;
    private readonly SessionService _sessions;
    private readonly CallThrottle _throttle;

    internal OperationGroup(IEndpointRouteBuilder app, string prefix)
    {
        _prefix = prefix + "/";
        _group = app.MapGroup("/" + prefix);
        _options = app.ServiceProvider.GetRequiredService<ServerOptions>();
        _sessions = app.ServiceProvider.GetRequiredService<SessionService>();
        _throttle = app.ServiceProvider.GetRequiredService<CallThrottle>();
    }

    /// <summary>An operation anyone may call (logins, registration, recovery).</summary>
    public IEndpointConventionBuilder Anonymous<TRequest, TResult, TService>(string operation,
        Func<TService, TRequest, CancellationToken, Task<TResult>> handler) where TRequest : new() where TService : notnull =>
        Map<TRequest, TResult, TService>(operation, OperationAccess.Anonymous, (service, _, request, cancellation) => handler(service, request, cancellation));

    /// <summary>An operation of a logged-in player, who is the handler's <see cref="Caller"/>.</summary>
    public IEndpointConventionBuilder ForPlayer<TRequest, TResult, TService>(string operation, OperationAccess access,
        Func<TService, Caller, TRequest, CancellationToken, Task<TResult>> handler) where TRequest : new() where TService : notnull
    {
        if (access == OperationAccess.Anonymous) throw new ArgumentException("A player's operation needs a credential.", nameof(access));
        return Map<TRequest, TResult, TService>(operation, access, (service, caller, request, cancellation) => handler(service, caller!, request, cancellation));
    }

    private IEndpointConventionBuilder Map<TRequest, TResult, TService>(string operation, OperationAccess access,
        Func<TService, Caller?, TRequest, CancellationToken, Task<TResult>> handler) where TRequest : new() where TService : notnull
    {
        if (!operation.StartsWith(_prefix, StringComparison.Ordinal))
            throw new ArgumentException($"The operation {operation} is not under /{_prefix}.", nameof(operation));
        return _group.MapPost(operation[_prefix.Length..], async (HttpContext http) =>
        {
            try
            {
                Caller? caller = access switch
                {
                    OperationAccess.SessionTicket => await _sessions.AuthenticateSessionAsync(
                        http.Request.Headers[Contracts.Backend.Operations.SessionTicketHeader], http.RequestAborted),
                    OperationAccess.EntityToken => await _sessions.AuthenticateEntityAsync(
                        http.Request.Headers[Contracts.Backend.Operations.EntityTokenHeader], http.RequestAborted),
                    _ => null,
                };
                if (caller is not null) _throttle.PlayerCall(caller.PlayerId);
                var request = await RequestBody.ReadAsync<TRequest>(http, _options.Limits.MaxRequestBodyBytes);
                var result = await handler(http.RequestServices.GetRequiredService<TService>(), caller, request, http.RequestAborted);
                await Envelopes.WriteSuccessAsync(http, result);
            }
            catch (BackendException refusal) when (!http.Response.HasStarted)
            {
                await Envelopes.WriteErrorAsync(http, refusal);
            }
        });
    }
}

public static class OperationGroups
{
    /// <summary>The hosted backend's client operations, <c>/Client/*</c>.</summary>
    public static OperationGroup MapClientOperations(this IEndpointRouteBuilder app) => new(app, "Client");

    /// <summary>The cloud-function operations, <c>/CloudScript/*</c>.</summary>
    public static OperationGroup MapCloudScriptOperations(this IEndpointRouteBuilder app) => new(app, "CloudScript");
}
