/*
 * Registers two middlewares that fill in error bodies: one for exceptions that escape the later
 * pipeline, one for error statuses that were set without a body. Both end in
 * Envelopes.WriteErrorAsync, so clients parse these failures like a refused operation. They cover
 * only what is registered after them, so UseErrorEnvelopes has to be called before the middleware
 * it should guard.
 */
using Microsoft.AspNetCore.Diagnostics;
using Quorrel.Contracts.Backend;

namespace Quorrel.Server.Backend;

/// <summary>
/// Answers what no operation answered with the error envelope: unknown paths (404), wrong
/// methods (405) and unexpected faults (500, logged here without request contents, never
/// shown to the client).
/// </summary>
public static class ErrorEnvelopeMiddleware
{
    public static void UseErrorEnvelopes(this WebApplication app)
    {
        app.UseExceptionHandler(new ExceptionHandlerOptions
        {
            ExceptionHandler = async http =>
            {
                var fault = http.Features.Get<IExceptionHandlerFeature>()?.Error;
                if (fault is BadHttpRequestException bad)
                {
                    // An unreadable request keeps the status the exception carries, 400 for
                    // example, and returns before the error log, which is kept for unexpected
                    // faults.
                    await Envelopes.WriteErrorAsync(http, bad.StatusCode, BackendErrorCode.InvalidParams, "The request could not be read.");
                    return;
                }
                http.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Quorrel.Server.Faults")
                    .LogError(fault, "Unexpected fault in {Path}", http.Request.Path.Value);
                await Envelopes.WriteErrorAsync(http, StatusCodes.Status500InternalServerError, BackendErrorCode.Unknown,
                    "The server met an unexpected fault.");
            },
            SuppressDiagnosticsCallback = _ => true,
        });

        app.UseStatusCodePages(async context =>
        {
            var http = context.HttpContext;
            // A response with a content type or a body is already answered. Envelopes set both
            // status and content type, so a refusal written by an operation passes through here
            // unchanged.
            if (http.Response.HasStarted || http.Response.ContentLength > 0 || http.Response.ContentType is not null) return;
            var message = http.Response.StatusCode switch
            {
                StatusCodes.Status404NotFound => $"There is no operation at {http.Request.Path.Value}.",
                StatusCodes.Status405MethodNotAllowed => "Operations are called with POST.",
                _ => "The request could not be served.",
            };
            // The status stays as it was and only the body is added: a wrong method gives Code 405
            // with the InvalidParams error code.
            await Envelopes.WriteErrorAsync(http, http.Response.StatusCode, BackendErrorCode.InvalidParams, message);
        });
    }
}
