using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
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
/// Maps one backend operation: checks credentials, reads the body within the size limit, runs
/// the handler and writes the envelope. A refusal anywhere becomes the error envelope.
/// </summary>
public static class OperationEndpoints
{
    public delegate Task<TResult> Handler<TRequest, TResult>(HttpContext http, Caller? caller, TRequest request);

    public static IEndpointConventionBuilder MapOperation<TRequest, TResult>(this IEndpointRouteBuilder app, string path,
        OperationAccess access, Handler<TRequest, TResult> handler) where TRequest : new()
    {
        var options = app.ServiceProvider.GetRequiredService<ServerOptions>();
        var sessions = app.ServiceProvider.GetRequiredService<SessionService>();
        var throttle = app.ServiceProvider.GetRequiredService<CallThrottle>();
        return app.MapPost("/" + path, async (HttpContext http) =>
        {
            try
            {
                Caller? caller = access switch
                {
                    OperationAccess.SessionTicket => await sessions.AuthenticateSessionAsync(
                        http.Request.Headers[Contracts.Backend.Operations.SessionTicketHeader], http.RequestAborted),
                    OperationAccess.EntityToken => await sessions.AuthenticateEntityAsync(
                        http.Request.Headers[Contracts.Backend.Operations.EntityTokenHeader], http.RequestAborted),
                    _ => null,
                };
                if (caller is not null) throttle.PlayerCall(caller.PlayerId);
                var request = await RequestBody.ReadAsync<TRequest>(http, options.Limits.MaxRequestBodyBytes);
                var result = await handler(http, caller, request);
                await Envelopes.WriteSuccessAsync(http, result);
            }
            catch (BackendException refusal) when (!http.Response.HasStarted)
            {
                await Envelopes.WriteErrorAsync(http, refusal);
            }
        });
    }
}
