/*
 * Turns one call, already stripped of its transport, into a status and a body. HandleAsync checks
 * in a fixed order: known route, provider down, token request, bearer token, JSON object body;
 * only then does it hand the body to the method for its path. Those methods copy the JSON fields
 * into a request object, let the MpesaSandbox decide, and wrap its refusal or result in the
 * provider's shape. No state is kept here: tokens, prompts, payouts and settings belong to the
 * sandbox. A caller first gets a token with its key and secret, then sends it with each later
 * call.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Quorrel.MpesaSandbox;

/// <summary>One call of the provider's API: its method, its path below the API's root, and what it carries.</summary>
public sealed record SandboxCall(string Method, string Path, string? GrantType, string? Authorization, JsonElement? Body);

/// <summary>The provider's answer to a call: an HTTP status and a body in the provider's shapes.</summary>
public sealed record SandboxAnswer(int Status, object Body);

/// <summary>
/// The provider's API as the sandbox plays it, apart from any transport: the HTTP endpoints and the
/// in-process handler of a server that hosts the sandbox both hand their calls here. A provider that is
/// down answers 503 before it takes anything; a slow one takes the request first and answers late.
/// </summary>
public sealed class SandboxApi(MpesaSandbox sandbox)
{
    /// <summary>
    /// The paths have no leading slash, and HandleAsync compares them exactly, so a transport
    /// strips the slash before it builds a SandboxCall.
    /// </summary>
    public const string TokenPath = "oauth/v1/generate";
    public const string PromptPath = "mpesa/stkpush/v1/processrequest";
    public const string PromptQueryPath = "mpesa/stkpushquery/v1/query";
    public const string PayoutPath = "mpesa/b2c/v3/paymentrequest";
    /// <summary>
    /// Both payout versions end in the same Payout method and get the same answers.
    /// </summary>
    public const string PayoutPathV1 = "mpesa/b2c/v1/paymentrequest";
    public const string StatusQueryPath = "mpesa/transactionstatus/v1/query";

    /// <summary>Every route of the API: GET for the token, POST for the rest.</summary>
    public static readonly IReadOnlyList<(string Method, string Path)> Routes =
    [
        ("GET", TokenPath), ("POST", PromptPath), ("POST", PromptQueryPath), ("POST", PayoutPath), ("POST", PayoutPathV1), ("POST", StatusQueryPath),
    ];

    /// <summary>
    /// Read through the sandbox on each use, so a changed setting counts from the next read without
    /// building this object again.
    /// </summary>
    private SandboxSettings Settings => sandbox.Settings;

    /// <summary>The answer to a call; null for a path or method the API does not have.</summary>
    public async Task<SandboxAnswer?> HandleAsync(SandboxCall call, CancellationToken cancellation)
    {
        // The tuples compare by value: "get" matches because the method is upper-cased first, but
        // the path must match in case too.
        if (!Routes.Contains((call.Method.ToUpperInvariant(), call.Path))) return null;
        // Comes before the token check and the body, so a call refused here has changed nothing in
        // the sandbox and can be sent again.
        if (Settings.Down) return ProviderDown();
        if (call.Path == TokenPath)
        {
            // Here the wait comes before the work, unlike below: a caller that gives up during the
            // delay has had no token issued.
            await SlowAnswer(cancellation);
            return Token(call);
        }
        // Checked before the body, so a call with both a bad token and bad JSON gets 401, not 400.
        if (!Authorised(call.Authorization)) return Error(401, "404.001.04", "Invalid Access Token");
        // A missing body, an array or a bare value stops here, because Text can look up properties
        // only on an object.
        if (call.Body is not { ValueKind: JsonValueKind.Object } body) return Error(400, "400.002.02", "Bad Request - Invalid JSON");
        // The last arm takes both payout paths and anything else in Routes, so a new route needs
        // its own arm or it would be handled as a payout.
        var answer = call.Path switch
        {
            PromptPath => Prompt(body),
            PromptQueryPath => PromptQuery(body),
            StatusQueryPath => StatusQuery(body),
            _ => Payout(body),
        };
        // The request has been taken; only its answer is slow.
        await SlowAnswer(cancellation);
        // If the caller cancels during the wait, Task.Delay throws and this answer is lost, yet
        // the prompt or payout stands. That lets a client meet the case of a timeout after
        // acceptance.
        return answer;
    }

    private SandboxAnswer Token(SandboxCall call)
    {
        if (call.GrantType != "client_credentials") return Error(400, "400.008.02", "Invalid grant type passed");
        // An unreadable header and a key pair the sandbox turns down give the same answer, so the
        // caller can't tell them apart.
        if (!TryReadBasic(call.Authorization, out var key, out var secret) || sandbox.IssueToken(key, secret) is not { } token)
            return Error(400, "400.008.01", "Invalid Authentication passed");
        // The lifetime goes out as text, such as "3599" rather than 3599.
        return Ok(new { access_token = token, expires_in = sandbox.TokenLifetimeSeconds.ToString(CultureInfo.InvariantCulture) });
    }

    private SandboxAnswer Prompt(JsonElement body)
    {
        // Nothing is validated here. A missing field becomes null, and an amount sent as 10 or as
        // "10" arrives as the text "10"; StartPrompt judges them.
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
        // StartPrompt returns the reason for a refusal, or null when it accepted; only then is
        // prompt set, which is why it is read with a null-forgiving mark below.
        if (sandbox.StartPrompt(request, out var prompt) is { } refusal) return Error(400, "400.002.02", "Bad Request - " + refusal);
        // Code "0" says only that the prompt was accepted. Whether the phone approved it comes
        // later, by the callback or through PromptQuery.
        return Ok(new
        {
            MerchantRequestID = prompt!.MerchantRequestId,
            CheckoutRequestID = prompt.CheckoutRequestId,
            ResponseCode = "0",
            ResponseDescription = "Success. Request accepted for processing",
            CustomerMessage = "Success. Request accepted for processing",
        });
    }

    private SandboxAnswer PromptQuery(JsonElement body)
    {
        var result = sandbox.QueryPrompt(Text(body, "BusinessShortCode"), Text(body, "Password"), Text(body, "Timestamp"),
            Text(body, "CheckoutRequestID"), out var refusal);
        if (refusal is not null) return Error(400, "400.002.02", "Bad Request - " + refusal);
        // No refusal and no result means the prompt has no outcome yet. The caller sees status 500
        // for this and has to tell it from a real failure by the error code.
        if (result is not { } done) return Error(500, "500.001.1001", "The transaction is being processed");
        return Ok(new
        {
            ResponseCode = "0",
            ResponseDescription = "The service request has been accepted successfully",
            CheckoutRequestID = Text(body, "CheckoutRequestID"),
            ResultCode = done.Code.ToString(CultureInfo.InvariantCulture),
            ResultDesc = done.Description,
        });
    }

    private SandboxAnswer Payout(JsonElement body)
    {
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
        // Works as in Prompt: a returned text is a refusal, and accepted is set when there is
        // none.
        if (sandbox.StartPayout(request, out var accepted) is { } refusal) return Error(400, "400.002.02", "Bad Request - " + refusal);
        return Ok(new
        {
            ConversationID = accepted!.ConversationId,
            OriginatorConversationID = accepted.OriginatorConversationId,
            ResponseCode = "0",
            ResponseDescription = "Accept the service request successfully.",
        });
    }

    private SandboxAnswer StatusQuery(JsonElement body)
    {
        var request = new TransactionStatusRequest
        {
            Initiator = Text(body, "Initiator"),
            SecurityCredential = Text(body, "SecurityCredential"),
            CommandID = Text(body, "CommandID"),
            TransactionID = Text(body, "TransactionID"),
            OriginatorConversationID = Text(body, "OriginatorConversationID"),
            PartyA = Text(body, "PartyA"),
            IdentifierType = Text(body, "IdentifierType"),
            ResultURL = Text(body, "ResultURL"),
            QueueTimeOutURL = Text(body, "QueueTimeOutURL"),
            Remarks = Text(body, "Remarks"),
            Occasion = Text(body, "Occasion"),
        };
        if (sandbox.StartStatusQuery(request, out var conversation) is { } refusal) return Error(400, "400.002.02", "Bad Request - " + refusal);
        // The transaction id stands in only when the originator id is null; an empty text that was
        // sent is echoed as it is. The outcome of the query is not in this answer but goes to
        // ResultURL.
        return Ok(new
        {
            OriginatorConversationID = request.OriginatorConversationID ?? request.TransactionID,
            ConversationID = conversation,
            ResponseCode = "0",
            ResponseDescription = "Accept the service request successfully.",
        });
    }

    private async Task SlowAnswer(CancellationToken cancellation)
    {
        // A zero or negative delay returns at once.
        if (Settings.ResponseDelay > TimeSpan.Zero) await Task.Delay(Settings.ResponseDelay, cancellation);
    }

    private static SandboxAnswer Ok(object body) => new(200, body);

    private static SandboxAnswer ProviderDown() => Error(503, "503.001.01", "Service Unavailable");

    /// <summary>
    /// Each error gets a fresh requestId, so two identical refusals still differ in their bodies.
    /// </summary>
    private static SandboxAnswer Error(int status, string code, string message) =>
        new(status, new { requestId = Guid.NewGuid().ToString("N"), errorCode = code, errorMessage = message });

    /// <summary>
    /// A missing or malformed header fails the parse and gives false. The scheme ignores case, so
    /// "bearer abc" passes "abc" on to the sandbox.
    /// </summary>
    private bool Authorised(string? authorization) =>
        AuthenticationHeaderValue.TryParse(authorization, out var header)
        && string.Equals(header.Scheme, "Bearer", StringComparison.OrdinalIgnoreCase) && sandbox.IsValidToken(header.Parameter);

    private static bool TryReadBasic(string? authorization, out string key, out string secret)
    {
        // Set first so that each failing return leaves both empty.
        key = secret = "";
        if (!AuthenticationHeaderValue.TryParse(authorization, out var header)
            || !string.Equals(header.Scheme, "Basic", StringComparison.OrdinalIgnoreCase) || header.Parameter is null) return false;
        try
        {
            var pair = Encoding.UTF8.GetString(Convert.FromBase64String(header.Parameter));
            // Splits at the first colon, so a secret may hold colons: "a:b:c" gives key "a" and
            // secret "b:c". Without a colon there is no pair.
            var colon = pair.IndexOf(':');
            if (colon < 0) return false;
            (key, secret) = (pair[..colon], pair[(colon + 1)..]);
            return true;
        }
        catch (FormatException)
        {
            // The parameter was not valid Base64, which counts as a failed login rather than an
            // error of the sandbox.
            return false;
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
