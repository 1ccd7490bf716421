using System.Text.Json;
using Quorrel.MpesaSandbox;

namespace Quorrel.Server.Payments;

/// <summary>
/// The provider's result addresses, and the sandbox when the server plays the provider itself. With
/// the local sandbox, results arrive in-process and the sandbox's pages and these addresses answer
/// programs on this computer only.
/// </summary>
public static class PaymentEndpoints
{
    private const int MaxResultBytes = 16 * 1024;
    private static readonly object Accepted = new { ResultCode = 0, ResultDesc = "Accepted" };

    public static void MapPaymentEndpoints(this WebApplication app)
    {
        var results = app.MapGroup("");
        var sandbox = app.Services.GetService<MpesaSandbox.MpesaSandbox>();
        if (sandbox is not null) results.OnlyFromThisComputer();
        foreach (var (kind, path) in CallbackAddresses.Paths)
            results.MapPost(path + "/{token}", (HttpContext http, string token, ProviderCallbacks callbacks) =>
                Receive(http, body => callbacks.ReceiveAsync(kind, token, body, http.RequestAborted)));

        if (sandbox is not null) app.MapMpesaSandbox(sandbox, LocalPhonePages.SandboxRoot.TrimEnd('/'));
        var options = app.Services.GetRequiredService<ServerOptions>();
        app.Services.GetRequiredService<SandboxExposure>().Announce(app.Logger, options.Urls);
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
