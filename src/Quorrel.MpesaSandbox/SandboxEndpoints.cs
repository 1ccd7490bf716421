/*
 * Maps the sandbox onto HTTP routes that all hang off one restricted group. The provider's routes
 * are generated from SandboxApi.Routes and only translate between HttpContext and SandboxCall. The
 * phone routes share a filter that checks the key in the address before any of them runs, then
 * read and answer prompts on the sandbox directly. The settings routes read and change the live
 * settings object that SandboxApi consults on its calls.
 */
using System.Net.Http.Headers;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Quorrel.MpesaSandbox;

/// <summary>
/// The sandbox's HTTP surface under a prefix, for programs on this computer only: the provider's API
/// (<see cref="SandboxApi"/>), each phone's page with its prompts and payouts (at an address holding
/// the phone's key), and the settings. No answer names a callback address or token.
/// </summary>
public static class SandboxEndpoints
{
    private const int MaxBodyBytes = 64 * 1024;

    public static void MapMpesaSandbox(this IEndpointRouteBuilder app, MpesaSandbox sandbox, string prefix = "")
    {
        // Routes added to this group inherit its restriction; one mapped on app directly would
        // not.
        var group = app.MapGroup(prefix).OnlyFromThisComputer();
        var api = new SandboxApi(sandbox);

        foreach (var (method, path) in SandboxApi.Routes)
            group.MapMethods("/" + path, [method], async (HttpContext http) =>
            {
                // A token request usually has no body; that reads as null, which HandleAsync
                // accepts for the token path.
                var body = await ReadAsync(http.Request);
                var answer = await api.HandleAsync(new SandboxCall(method, path, http.Request.Query["grant_type"], http.Request.Headers.Authorization,
                    body), http.RequestAborted);
                // The answer can't be null here, since method and path come from the same list
                // HandleAsync checks against.
                return Results.Json(answer!.Body, MpesaSandbox.ProviderJson, statusCode: answer.Status);
            });

        group.MapGet("/phone", () => Page(PhonePage.Landing));
        // A wrong key gets the same 404 as an unknown address, so the answer does not show whether
        // the phone exists.
        var phone = group.MapGroup("/phone/{phone}/{key}").AddEndpointFilter(async (context, next) =>
            IsPhonesOwnPage(sandbox, context.HttpContext) ? await next(context) : Results.NotFound());
        phone.MapGet("", () => Page(PhonePage.Phone));
        // The page's script reads these property names and compares the state names, so renaming
        // either breaks the page.
        phone.MapGet("/state", (string phone) => Results.Json(new
        {
            phone,
            prompts = sandbox.PromptsTo(phone).Select(p => new
            {
                checkoutRequestId = p.CheckoutRequestId,
                amount = p.Amount,
                reference = p.AccountReference,
                state = p.State.ToString(),
                receipt = p.Receipt,
                createdAt = p.CreatedAt,
            }),
            payouts = sandbox.PayoutsTo(phone).Select(p => new
            {
                amount = p.Amount,
                state = p.State.ToString(),
                receipt = p.Receipt,
                createdAt = p.CreatedAt,
            }),
        }));
        // Posts that change the sandbox take JSON only, so that no other site's page can send them unasked.
        phone.MapPost("/prompts/{id}/{answer}", (HttpContext http, string phone, string id, string answer) =>
        {
            if (!IsJson(http.Request)) return Results.StatusCode(StatusCodes.Status415UnsupportedMediaType);
            var state = answer switch { "approve" => PromptState.Approved, "decline" => PromptState.Declined, _ => (PromptState?)null };
            // The key proves only which phone is asking, so the prompt must also be one of that
            // phone's; another phone's id gives 404, as does an unknown answer word.
            if (state is null || !sandbox.PromptsTo(phone).Any(p => p.CheckoutRequestId == id)) return Results.NotFound();
            // A prompt that exists but no longer takes an answer gives 409.
            return sandbox.AnswerOnPhone(phone, id, state.Value) ? Results.Json(new { answered = true }) : Results.Conflict(new { answered = false });
        });

        group.MapGet("/sandbox/settings", () => Results.Json(SandboxSettingsJson.Describe(sandbox.Settings)));
        group.MapPost("/sandbox/settings", async (HttpContext http) =>
        {
            if (!IsJson(http.Request)) return Results.StatusCode(StatusCodes.Status415UnsupportedMediaType);
            if (await ReadAsync(http.Request) is not { ValueKind: JsonValueKind.Object } body)
                return Results.BadRequest(new { error = "The settings are a JSON object." });
            // Apply returns null on success or the text of what was wrong; the reply then
            // describes the settings as they now stand.
            var error = SandboxSettingsJson.Apply(sandbox.Settings, body);
            return error is null ? Results.Json(SandboxSettingsJson.Describe(sandbox.Settings)) : Results.BadRequest(new { error });
        });
    }

    private static bool IsPhonesOwnPage(MpesaSandbox sandbox, HttpContext http) =>
        http.Request.RouteValues["phone"] is string phone && http.Request.RouteValues["key"] is string key && sandbox.Phones.Matches(phone, key);

    /// <summary>A page of the phone: nothing may frame it, cache it or learn its address from a link.</summary>
    private static IResult Page(string html) => new PageResult(html);

    private sealed class PageResult(string html) : IResult
    {
        public Task ExecuteAsync(HttpContext http)
        {
            var headers = http.Response.Headers;
            headers.CacheControl = "no-store";
            headers["Referrer-Policy"] = "no-referrer";
            headers["X-Frame-Options"] = "DENY";
            // Everything is barred except what the phone page needs: its inline script and style,
            // and fetches to its own origin. A page that loads an image or outside script needs a
            // change here.
            headers.ContentSecurityPolicy = "default-src 'none'; script-src 'unsafe-inline'; style-src 'unsafe-inline'; connect-src 'self'; "
                + "base-uri 'none'; form-action 'none'; frame-ancestors 'none'";
            return Results.Content(html, "text/html; charset=utf-8").ExecuteAsync(http);
        }
    }

    /// <summary>
    /// Compares the media type without its parameters, so "application/json; charset=utf-8" passes
    /// and a missing header does not.
    /// </summary>
    private static bool IsJson(HttpRequest request) =>
        MediaTypeHeaderValue.TryParse(request.ContentType, out var media)
        && string.Equals(media.MediaType, "application/json", StringComparison.OrdinalIgnoreCase);

    /// <summary>The body as JSON, or null when it is empty, too large or not JSON.</summary>
    private static async Task<JsonElement?> ReadAsync(HttpRequest request)
    {
        // A declared length of 65,536 bytes still passes; 65,537 gives null before the body is
        // read.
        if (request.ContentLength is > MaxBodyBytes) return null;
        try
        {
            using var document = await JsonDocument.ParseAsync(request.Body, cancellationToken: request.HttpContext.RequestAborted);
            // The clone outlives the document, whose pooled memory is given back when this method
            // returns.
            return document.RootElement.Clone();
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
