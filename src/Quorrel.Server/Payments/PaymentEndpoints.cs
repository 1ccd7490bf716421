/*
 * Maps the three POST routes on which the provider reports results, each passing its route token
 * and JSON body through Receive to ProviderCallbacks; a time-out passes the token alone. Receive
 * answers "accepted" even for a body that is oversized or not JSON.
 */
using System.Text.Json;
using Quorrel.MpesaSandbox;

namespace Quorrel.Server.Payments;

/// <summary>The provider's result addresses, and the sandbox when the server plays the provider itself.</summary>
public static class PaymentEndpoints
{
    private const int MaxResultBytes = 16 * 1024;
    private static readonly object Accepted = new { ResultCode = 0, ResultDesc = "Accepted" };

    public static void MapPaymentEndpoints(this WebApplication app)
    {
        app.MapPost(CallbackAddresses.PromptResultPath + "/{token}", (HttpContext http, string token, ProviderCallbacks callbacks) =>
            Receive(http, body => callbacks.PromptResultAsync(token, body, http.RequestAborted)));
        app.MapPost(CallbackAddresses.PayoutResultPath + "/{token}", (HttpContext http, string token, ProviderCallbacks callbacks) =>
            Receive(http, body => callbacks.PayoutResultAsync(token, body, http.RequestAborted)));
        app.MapPost(CallbackAddresses.PayoutTimeoutPath + "/{token}", (HttpContext http, string token, ProviderCallbacks callbacks) =>
            Receive(http, _ => callbacks.PayoutTimeoutAsync(token, http.RequestAborted)));

        // Mapped only when a sandbox is registered; the path must match the one DarajaClient falls
        // back to without a configured provider address.
        if (app.Services.GetService<MpesaSandbox.MpesaSandbox>() is { } sandbox) app.MapMpesaSandbox(sandbox, "/sandbox/mpesa");
    }

    /// <summary>Reads a small JSON result and hands it on; whatever it holds, the provider hears that it was accepted.</summary>
    private static async Task<IResult> Receive(HttpContext http, Func<JsonElement, Task> handle)
    {
        // A body declared above 16,384 bytes is acknowledged but neither read nor handed on.
        if (http.Request.ContentLength is > MaxResultBytes) return Results.Json(Accepted, ProviderJson.Options);
        JsonElement body;
        try
        {
            using var document = await JsonDocument.ParseAsync(http.Request.Body, cancellationToken: http.RequestAborted);
            // Cloned because the document is disposed before the handler runs.
            body = document.RootElement.Clone();
        }
        catch (JsonException)
        {
            body = default;
        }
        // Runs for unreadable JSON too, so a time-out still counts by its token.
        await handle(ProviderJson.ObjectOrEmpty(body));
        return Results.Json(Accepted, ProviderJson.Options);
    }
}
