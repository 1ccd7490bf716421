/*
 * Turns HTTP requests into calls on one shared MpesaSandbox and its results into replies in the
 * provider's form. A client first gets a token from the generate route, then sends it as a bearer
 * token to the prompt, query and payout routes. Those routes run the same steps in order: delay
 * and outage, token, JSON body, then the sandbox, whose refusal text becomes a 400. The phone and
 * settings routes skip the outage and token steps, so they still answer while the sandbox plays
 * dead. Settings posted there take effect on the same object that the provider routes read.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Quorrel.MpesaSandbox;

/// <summary>
/// The sandbox's HTTP surface under a prefix: the provider's token, prompt and payout endpoints,
/// and the phone (a page, its state as JSON, approve and decline) and the settings.
/// </summary>
public static class SandboxEndpoints
{
    /// <summary>Answers keep the provider's names exactly as written (the host's web defaults would change their case).</summary>
    private static JsonSerializerOptions ProviderJson => MpesaSandbox.ProviderJson;

    /// <summary>
    /// The handlers capture this one sandbox, so requests share its state and may run on it at the
    /// same time. An empty prefix maps the routes at the root; with /sandbox the token route
    /// becomes /sandbox/oauth/v1/generate.
    /// </summary>
    public static void MapMpesaSandbox(this IEndpointRouteBuilder app, MpesaSandbox sandbox, string prefix = "")
    {
        var group = app.MapGroup(prefix);

        group.MapGet("/oauth/v1/generate", async (HttpContext http) =>
        {
            // The outage check comes before any other, so a request with bad credentials also gets
            // 503 while the sandbox is down.
            if (await Unavailable(sandbox)) return ProviderDown();
            if (http.Request.Query["grant_type"] != "client_credentials") return ProviderError(400, "400.008.02", "Invalid grant type passed");
            // A missing or malformed header and a null from IssueToken give the same reply, so the
            // caller can't tell which one failed.
            if (!TryReadBasic(http.Request, out var key, out var secret) || sandbox.IssueToken(key, secret) is not { } token)
                return ProviderError(400, "400.008.01", "Invalid Authentication passed");
            // The lifetime is sent as text, not as a number: 3599 seconds would go out as "3599"
            // whatever the machine's culture.
            return Results.Json(new { access_token = token, expires_in = sandbox.TokenLifetimeSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) }, ProviderJson);
        });

        group.MapPost("/mpesa/stkpush/v1/processrequest", async (HttpContext http) =>
        {
            if (await Unavailable(sandbox)) return ProviderDown();
            if (!Authorised(sandbox, http.Request)) return ProviderError(401, "404.001.04", "Invalid Access Token");
            if (await ReadAsync(http.Request) is not { } body) return ProviderError(400, "400.002.02", "Bad Request - Invalid JSON");
            // Values are copied as text without checks; a number 10.50 stays "10.50", and a
            // missing, null or boolean property becomes null. Judging them is left to StartPrompt.
            var request = new StkPushRequest
            {
                BusinessShortCode = Text(body, "BusinessShortCode"),
                Password = Text(body, "Password"),
                Timestamp = Text(body, "Timestamp"),
                TransactionType = Text(body, "TransactionType"),
                Amount = Text(body, "Amount"),
                PartyA = Text(body, "PartyA"),
                PartyB = Text(body, "PartyB"),
                PhoneNumber = Text(body, "PhoneNumber"),
                CallBackURL = Text(body, "CallBackURL"),
                AccountReference = Text(body, "AccountReference"),
                TransactionDesc = Text(body, "TransactionDesc"),
            };
            // StartPrompt returns the reason for a refusal, or null when it accepted; the prompt
            // is used only after a null, which is what the ! below relies on.
            if (sandbox.StartPrompt(request, out var prompt) is { } refusal) return ProviderError(400, "400.002.02", "Bad Request - " + refusal);
            return Results.Json(new
            {
                MerchantRequestID = prompt!.MerchantRequestId,
                CheckoutRequestID = prompt.CheckoutRequestId,
                ResponseCode = "0",
                ResponseDescription = "Success. Request accepted for processing",
                CustomerMessage = "Success. Request accepted for processing",
            }, ProviderJson);
        });

        group.MapPost("/mpesa/stkpushquery/v1/query", async (HttpContext http) =>
        {
            if (await Unavailable(sandbox)) return ProviderDown();
            if (!Authorised(sandbox, http.Request)) return ProviderError(401, "404.001.04", "Invalid Access Token");
            if (await ReadAsync(http.Request) is not { } body) return ProviderError(400, "400.002.02", "Bad Request - Invalid JSON");
            // There are three outcomes: a refusal gives 400, no refusal and no result gives 500
            // because the prompt is still open, and a result gives 200. A client polling here must
            // therefore read that 500 as "ask again". In the 200 reply, ResponseCode speaks for
            // the query alone; the payment's outcome is in ResultCode.
            var result = sandbox.QueryPrompt(Text(body, "BusinessShortCode"), Text(body, "Password"), Text(body, "Timestamp"),
                Text(body, "CheckoutRequestID"), out var refusal);
            if (refusal is not null) return ProviderError(400, "400.002.02", "Bad Request - " + refusal);
            if (result is not { } done) return ProviderError(500, "500.001.1001", "The transaction is being processed");
            return Results.Json(new
            {
                ResponseCode = "0",
                ResponseDescription = "The service request has been accepted successfully",
                CheckoutRequestID = Text(body, "CheckoutRequestID"),
                ResultCode = done.Code.ToString(System.Globalization.CultureInfo.InvariantCulture),
                ResultDesc = done.Description,
            }, ProviderJson);
        });

        // Kept in a Delegate variable so that one handler can be mapped to both payout paths
        // below, with the framework writing out the IResult it returns.
        Delegate payout = async (HttpContext http) =>
        {
            if (await Unavailable(sandbox)) return ProviderDown();
            if (!Authorised(sandbox, http.Request)) return ProviderError(401, "404.001.04", "Invalid Access Token");
            if (await ReadAsync(http.Request) is not { } body) return ProviderError(400, "400.002.02", "Bad Request - Invalid JSON");
            var request = new B2cRequest
            {
                OriginatorConversationID = Text(body, "OriginatorConversationID"),
                InitiatorName = Text(body, "InitiatorName"),
                SecurityCredential = Text(body, "SecurityCredential"),
                CommandID = Text(body, "CommandID"),
                Amount = Text(body, "Amount"),
                PartyA = Text(body, "PartyA"),
                PartyB = Text(body, "PartyB"),
                Remarks = Text(body, "Remarks"),
                QueueTimeOutURL = Text(body, "QueueTimeOutURL"),
                ResultURL = Text(body, "ResultURL"),
                Occassion = Text(body, "Occassion"),
            };
            // Follows the same contract as StartPrompt: a null refusal means that accepted is set.
            if (sandbox.StartPayout(request, out var accepted) is { } refusal) return ProviderError(400, "400.002.02", "Bad Request - " + refusal);
            return Results.Json(new
            {
                ConversationID = accepted!.ConversationId,
                OriginatorConversationID = accepted.OriginatorConversationId,
                ResponseCode = "0",
                ResponseDescription = "Accept the service request successfully.",
            }, ProviderJson);
        };
        group.MapPost("/mpesa/b2c/v3/paymentrequest", payout);
        group.MapPost("/mpesa/b2c/v1/paymentrequest", payout);

        // The path must end in /phone, since the page's script strips that ending to build its
        // other addresses.
        group.MapGet("/phone", () => Results.Content(PhonePage.Html, "text/html; charset=utf-8"));
        // Enum states go out by name, and the page compares them as text, so renaming a
        // PromptState member changes what the page shows.
        group.MapGet("/phone/state", () => Results.Json(new
        {
            prompts = sandbox.Prompts.Select(p => new
            {
                checkoutRequestId = p.CheckoutRequestId,
                amount = p.Amount,
                phone = p.Phone,
                reference = p.AccountReference,
                state = p.State.ToString(),
                receipt = p.Receipt,
                callbackUrl = p.CallbackUrl,
                callbackDelivered = p.CallbackDelivered,
            }),
            payouts = sandbox.Payouts.Select(p => new
            {
                conversationId = p.ConversationId,
                originatorConversationId = p.OriginatorConversationId,
                amount = p.Amount,
                phone = p.Phone,
                state = p.State.ToString(),
                resultUrl = p.ResultUrl,
                queueTimeoutUrl = p.QueueTimeoutUrl,
                callbackDelivered = p.CallbackDelivered,
            }),
            settings = Describe(sandbox.Settings),
        }));
        // Posts that change the sandbox take JSON only, so that no other site's page can send them.
        group.MapPost("/phone/prompts/{id}/{answer}", (HttpContext http, string id, string answer) =>
        {
            if (!IsJson(http.Request)) return Results.StatusCode(415);
            // The match is case-sensitive: "approve" is taken, while "Approve" or "cancel" yields
            // null and a 404.
            var state = answer switch { "approve" => PromptState.Approved, "decline" => PromptState.Declined, _ => (PromptState?)null };
            if (state is null) return Results.NotFound();
            // A false from Answer becomes a 409, which keeps it apart from the 404 for an unknown
            // answer word.
            return sandbox.Answer(id, state.Value) ? Results.Json(new { answered = true }) : Results.Conflict(new { answered = false });
        });
        group.MapPost("/sandbox/settings", async (HttpContext http) =>
        {
            if (!IsJson(http.Request)) return Results.StatusCode(415);
            if (await ReadAsync(http.Request) is not { } body) return Results.BadRequest();
            var error = Apply(sandbox.Settings, body);
            return error is null ? Results.Json(Describe(sandbox.Settings)) : Results.BadRequest(new { error });
        });
    }

    /// <summary>
    /// Uses the names and value forms that Apply reads, so a caller can edit this reply and post it
    /// back. Delays are cut to whole milliseconds.
    /// </summary>
    private static object Describe(SandboxSettings s) => new
    {
        promptAnswer = s.PromptAnswer.ToString(),
        payoutAnswer = s.PayoutAnswer.ToString(),
        down = s.Down,
        callbackDelayMs = (int)s.CallbackDelay.TotalMilliseconds,
        responseDelayMs = (int)s.ResponseDelay.TotalMilliseconds,
        promptTimeoutMs = (int)s.PromptTimeout.TotalMilliseconds,
    };

    /// <summary>Applies the settings named in the body; answers what was wrong, or null.</summary>
    private static string? Apply(SandboxSettings settings, JsonElement body)
    {
        // Needs a JSON object, which ReadAsync ensures. Properties are applied in the order sent,
        // and the first one not accepted ends the loop with its message.
        foreach (var property in body.EnumerateObject())
        {
            var value = property.Value;
            switch (property.Name)
            {
                // Enum names match in any letter case. When a guard fails, the property falls
                // through to default, so a bad value and an unknown name share one message.
                case "promptAnswer" when Enum.TryParse<PromptAnswer>(value.GetString(), true, out var prompt): settings.PromptAnswer = prompt; break;
                case "payoutAnswer" when Enum.TryParse<PayoutAnswer>(value.GetString(), true, out var payout): settings.PayoutAnswer = payout; break;
                case "down" when value.ValueKind is JsonValueKind.True or JsonValueKind.False: settings.Down = value.GetBoolean(); break;
                // Zero is accepted and means no delay; -5 or 1.5 fails the guard and is reported
                // by default.
                case "callbackDelayMs" when value.TryGetInt32(out var ms) && ms >= 0: settings.CallbackDelay = TimeSpan.FromMilliseconds(ms); break;
                case "responseDelayMs" when value.TryGetInt32(out var ms) && ms >= 0: settings.ResponseDelay = TimeSpan.FromMilliseconds(ms); break;
                case "promptTimeoutMs" when value.TryGetInt32(out var ms) && ms >= 0: settings.PromptTimeout = TimeSpan.FromMilliseconds(ms); break;
                default: return $"The setting {property.Name} is unknown or its value is not acceptable.";
            }
        }
        return null;
    }

    /// <summary>
    /// Waits first and reads Down afterwards, so a slow outage can be imitated, and a switch made
    /// during the wait counts for the waiting request.
    /// </summary>
    private static async Task<bool> Unavailable(MpesaSandbox sandbox)
    {
        if (sandbox.Settings.ResponseDelay > TimeSpan.Zero) await Task.Delay(sandbox.Settings.ResponseDelay);
        return sandbox.Settings.Down;
    }

    private static IResult ProviderDown() => ProviderError(503, "503.001.01", "Service Unavailable");

    /// <summary>
    /// The HTTP status and the provider's own code are separate values, and each error gets a fresh
    /// requestId of 32 hex digits.
    /// </summary>
    private static IResult ProviderError(int status, string code, string message) =>
        Results.Json(new { requestId = Guid.NewGuid().ToString("N"), errorCode = code, errorMessage = message }, ProviderJson, statusCode: status);

    /// <summary>
    /// TryParse fails on a missing header, and the &amp;&amp; order then keeps the null header from
    /// being read. The scheme is compared in any letter case, as HTTP asks.
    /// </summary>
    private static bool Authorised(MpesaSandbox sandbox, HttpRequest request) =>
        AuthenticationHeaderValue.TryParse(request.Headers.Authorization, out var header)
        && string.Equals(header.Scheme, "Bearer", StringComparison.OrdinalIgnoreCase) && sandbox.IsValidToken(header.Parameter);

    private static bool TryReadBasic(HttpRequest request, out string key, out string secret)
    {
        // Both out values must be set before the early returns; they hold real credentials only
        // when the method returns true.
        key = secret = "";
        if (!AuthenticationHeaderValue.TryParse(request.Headers.Authorization, out var header)
            || !string.Equals(header.Scheme, "Basic", StringComparison.OrdinalIgnoreCase) || header.Parameter is null) return false;
        try
        {
            var pair = Encoding.UTF8.GetString(Convert.FromBase64String(header.Parameter));
            // Splits at the first colon, so a secret may contain more: "app:a:b" gives key "app"
            // and secret "a:b".
            var colon = pair.IndexOf(':');
            if (colon < 0) return false;
            (key, secret) = (pair[..colon], pair[(colon + 1)..]);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    /// <summary>
    /// Compares the media type without its parameters, so "application/json; charset=utf-8" passes
    /// and a missing content type does not.
    /// </summary>
    private static bool IsJson(HttpRequest request) =>
        MediaTypeHeaderValue.TryParse(request.ContentType, out var media) && media.MediaType == "application/json";

    private static async Task<JsonElement?> ReadAsync(HttpRequest request)
    {
        try
        {
            using var document = await JsonDocument.ParseAsync(request.Body);
            // Clone is needed because the document is disposed on return and its elements can't be
            // read after that. Arrays and bare values give null, as do empty or broken bodies
            // through the catch, so callers get an object or nothing; Text and Apply depend on
            // this.
            return document.RootElement.ValueKind == JsonValueKind.Object ? document.RootElement.Clone() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>A property as text whether it was sent as a string or a number (the provider takes both).</summary>
    private static string? Text(JsonElement body, string name) =>
        body.TryGetProperty(name, out var value) ? value.ValueKind switch
        {
            JsonValueKind.String => value.GetString(),
            JsonValueKind.Number => value.GetRawText(),
            _ => null,
        } : null;
}
