using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Quorrel.Server.Payments;

/// <summary>
/// A request to the provider did not succeed: it said no, could not be reached, or did not answer.
/// <see cref="MayHaveArrived"/> tells the two cases apart: false when the provider certainly did not
/// take the request (refused it, was never reached, or was down), true when it may have taken it
/// although no answer came (a time-out, a connection lost after sending, a fault on its side).
/// </summary>
public sealed class ProviderFailure(string message, Exception? inner = null, bool mayHaveArrived = false) : Exception(message, inner)
{
    public bool MayHaveArrived { get; } = mayHaveArrived;
}

/// <summary>What the provider answered to an accepted prompt or payout: its id for the request.</summary>
public sealed record ProviderAcceptance(string ProviderRequestId);

/// <summary>
/// The provider's API as the server uses it: an access token per application (prompts, payouts),
/// cached until shortly before it expires, the payment prompt and the payout. Nothing here logs a
/// credential, a token or a phone number.
/// </summary>
public sealed class DarajaClient(IHttpClientFactory httpClients, PaymentOptions options, MobileMoneyCredentials credentials,
    TimeProvider clock, ILogger<DarajaClient> log)
{
    private static readonly TimeSpan EastAfrica = TimeSpan.FromHours(3);

    /// <summary>The result code of a transaction status query about a transaction the provider does not know.</summary>
    public const string UnknownTransactionCode = "R000001";

    /// <summary>The provider's names are PascalCase as written; no naming policy.</summary>
    private readonly SemaphoreSlim _tokenGate = new(1, 1);
    private readonly Dictionary<string, (string Token, DateTimeOffset Expires)> _tokens = new(StringComparer.Ordinal);

    /// <summary>The provider's address: configured, or the sandbox inside this server (reached in-process).</summary>
    public Uri BaseAddress => options.ProviderBaseAddress ?? PaymentOptions.InProcessSandboxAddress;

    /// <summary>A prompt call's timestamp (East Africa time) and the password made from the shortcode, the passkey and it.</summary>
    private (string Timestamp, string Password) PromptCredentials()
    {
        var timestamp = (clock.GetUtcNow().UtcDateTime + EastAfrica).ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        return (timestamp, Convert.ToBase64String(Encoding.UTF8.GetBytes(credentials.Shortcode + credentials.Passkey + timestamp)));
    }

    public async Task<ProviderAcceptance> StkPushAsync(long amount, string phone, string callbackUrl, string accountReference, CancellationToken cancellation)
    {
        var (timestamp, password) = PromptCredentials();
        var body = new
        {
            BusinessShortCode = credentials.Shortcode,
            Password = password,
            Timestamp = timestamp,
            TransactionType = "CustomerPayBillOnline",
            Amount = amount,
            PartyA = phone,
            PartyB = credentials.Shortcode,
            PhoneNumber = phone,
            CallBackURL = callbackUrl,
            AccountReference = accountReference,
            TransactionDesc = "Quorrel coins",
        };
        var answer = await PostAsync("mpesa/stkpush/v1/processrequest", credentials.ClientId, credentials.ClientSecret, body, cancellation);
        return new ProviderAcceptance(Accepted(answer, "CheckoutRequestID"));
    }

    /// <summary>
    /// Asks how a prompt ended: its result code and text, or null while the customer has not answered
    /// (the provider then answers with an error that says it is being processed).
    /// </summary>
    public async Task<(int Code, string Description)?> StkQueryAsync(string checkoutRequestId, CancellationToken cancellation)
    {
        var (timestamp, password) = PromptCredentials();
        var body = new
        {
            BusinessShortCode = credentials.Shortcode,
            Password = password,
            Timestamp = timestamp,
            CheckoutRequestID = checkoutRequestId,
        };
        JsonElement answer;
        try
        {
            answer = await PostAsync("mpesa/stkpushquery/v1/query", credentials.ClientId, credentials.ClientSecret, body, cancellation);
        }
        catch (ProviderFailure failure) when (failure.Message.Contains("being processed", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }
        if (!answer.TryGetProperty("ResultCode", out var code) || !int.TryParse(code.ToString(), CultureInfo.InvariantCulture, out var resultCode))
            throw new ProviderFailure("The provider's status answer has no result code.");
        return (resultCode, answer.TryGetProperty("ResultDesc", out var description) ? description.ToString() : "");
    }

    public async Task<ProviderAcceptance> B2cAsync(string originatorId, long amount, string phone, string resultUrl, string timeoutUrl, CancellationToken cancellation)
    {
        var body = new
        {
            OriginatorConversationID = originatorId,
            InitiatorName = credentials.InitiatorNameB2c,
            SecurityCredential = credentials.SecurityKey,
            CommandID = "BusinessPayment",
            Amount = amount,
            PartyA = credentials.ShortcodeB2c,
            PartyB = phone,
            Remarks = "Quorrel coins sold",
            QueueTimeOutURL = timeoutUrl,
            ResultURL = resultUrl,
            Occassion = "Quorrel",
        };
        var answer = await PostAsync("mpesa/b2c/v3/paymentrequest", credentials.ClientIdB2c, credentials.ClientSecretB2c, body, cancellation);
        return new ProviderAcceptance(Accepted(answer, "ConversationID"));
    }

    /// <summary>
    /// Asks how a payout ended (the provider's transaction status query, by its transaction id when
    /// known, else by our originator id); the answer is posted to <paramref name="resultUrl"/> like a
    /// payout's result. Answers the query's own conversation id.
    /// </summary>
    public async Task<ProviderAcceptance> TransactionStatusAsync(string originatorId, string? transactionId, string resultUrl, CancellationToken cancellation)
    {
        var body = new
        {
            Initiator = credentials.InitiatorNameB2c,
            SecurityCredential = credentials.SecurityKey,
            CommandID = "TransactionStatusQuery",
            TransactionID = transactionId ?? "",
            OriginatorConversationID = originatorId,
            PartyA = credentials.ShortcodeB2c,
            IdentifierType = "4",
            ResultURL = resultUrl,
            QueueTimeOutURL = resultUrl,
            Remarks = "Quorrel payout status",
            Occasion = "Quorrel",
        };
        var answer = await PostAsync("mpesa/transactionstatus/v1/query", credentials.ClientIdB2c, credentials.ClientSecretB2c, body, cancellation);
        return new ProviderAcceptance(Accepted(answer, "ConversationID"));
    }

    private static string Accepted(JsonElement answer, string idName)
    {
        var code = answer.TryGetProperty("ResponseCode", out var c) ? c.ToString() : null;
        if (code != "0" || !answer.TryGetProperty(idName, out var id) || id.GetString() is not { Length: > 0 } text)
            throw new ProviderFailure($"The provider did not accept the request (response code {code ?? "none"}).");
        return text;
    }

    private async Task<JsonElement> PostAsync(string path, string key, string secret, object body, CancellationToken cancellation)
    {
        var token = await TokenAsync(key, secret, cancellation);
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(BaseAddress, path)) { Content = JsonContent.Create(body, options: ProviderJson.Options) };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        var answer = await SendAsync(request, cancellation, theRequestItself: true);
        if (answer.Status == 401)
        {
            // The provider dropped the token before its time: forget it, so the next request fetches another.
            lock (_tokens) _tokens.Remove(key);
        }
        // A fault on the provider's side may come after it took the request; a refusal or "unavailable" did not take it.
        if (answer.Status is < 200 or > 299)
            throw new ProviderFailure($"The provider answered {answer.Status} to {path}: {ErrorText(answer.Body)}",
                mayHaveArrived: answer.Status is >= 500 and not 503);
        return answer.Body;
    }

    private async Task<string> TokenAsync(string key, string secret, CancellationToken cancellation)
    {
        await _tokenGate.WaitAsync(cancellation);
        try
        {
            lock (_tokens)
                if (_tokens.TryGetValue(key, out var cached) && cached.Expires > clock.GetUtcNow()) return cached.Token;

            using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(BaseAddress, "oauth/v1/generate?grant_type=client_credentials"));
            request.Headers.Authorization = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes(key + ":" + secret)));
            var answer = await SendAsync(request, cancellation, theRequestItself: false);
            if (answer.Status != 200 || !answer.Body.TryGetProperty("access_token", out var tokenValue) || tokenValue.GetString() is not { Length: > 0 } token)
                throw new ProviderFailure($"The provider gave no access token (status {answer.Status}).");
            var seconds = answer.Body.TryGetProperty("expires_in", out var expires) && long.TryParse(expires.ToString(), CultureInfo.InvariantCulture, out var s) ? s : 3599;
            lock (_tokens) _tokens[key] = (token, clock.GetUtcNow() + TimeSpan.FromSeconds(Math.Max(0, seconds - 60)));
            return token;
        }
        finally
        {
            _tokenGate.Release();
        }
    }

    /// <summary>The answer's JSON, or the default element when it is empty or not JSON.</summary>
    private static JsonElement ParseOrDefault(string text)
    {
        if (text.Length == 0) return default;
        try
        {
            using var document = JsonDocument.Parse(text);
            return document.RootElement.Clone();
        }
        catch (JsonException)
        {
            return default;
        }
    }

    /// <summary>
    /// Sends one request within the provider time-out. A failure of <paramref name="theRequestItself"/>
    /// (not the token fetch before it) after it may have left counts as possibly arrived.
    /// </summary>
    private async Task<(int Status, JsonElement Body)> SendAsync(HttpRequestMessage request, CancellationToken cancellation, bool theRequestItself)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        timeout.CancelAfter(options.ProviderTimeout);
        try
        {
            using var response = await httpClients.CreateClient(nameof(DarajaClient)).SendAsync(request, timeout.Token);
            var text = await response.Content.ReadAsStringAsync(timeout.Token);
            return ((int)response.StatusCode, ProviderJson.ObjectOrEmpty(ParseOrDefault(text)));
        }
        catch (OperationCanceledException e) when (!cancellation.IsCancellationRequested)
        {
            log.LogWarning("The payments provider did not answer within {Timeout}", options.ProviderTimeout);
            throw new ProviderFailure("The provider did not answer in time.", e, mayHaveArrived: theRequestItself);
        }
        catch (HttpRequestException e)
        {
            log.LogWarning("The payments provider cannot be reached: {Reason}", e.Message);
            var neverSent = e.HttpRequestError is HttpRequestError.ConnectionError or HttpRequestError.NameResolutionError
                or HttpRequestError.SecureConnectionError or HttpRequestError.ProxyTunnelError;
            throw new ProviderFailure("The provider cannot be reached.", e, mayHaveArrived: theRequestItself && !neverSent);
        }
    }

    private static string ErrorText(JsonElement body) =>
        body.ValueKind == JsonValueKind.Object && body.TryGetProperty("errorMessage", out var message) ? message.ToString() : "no details";
}
