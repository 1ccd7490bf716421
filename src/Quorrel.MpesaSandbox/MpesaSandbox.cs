/*
 * Plays the mobile-money provider in memory, for callers that test their payment code against it.
 * A caller gets a token from IssueToken, then starts a prompt or a payout; each start method
 * checks the request, stores a record under a fresh id and schedules the follow-up through Later.
 * A prompt stays waiting until Answer settles it, whereas a payout's outcome is fixed on
 * acceptance. The result is then posted to the addresses the request named, and the record notes
 * whether the post succeeded. The dictionaries, the callback client and one cancellation source
 * are shared by this background work, which Dispose stops.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Quorrel.MpesaSandbox;

/// <summary>
/// A local stand-in for the mobile-money provider: it issues access tokens to the account's two
/// applications, takes payment prompts and payouts with the provider's request shapes, lets the
/// sandbox phone (or the automatic answer) decide each prompt, and posts the provider's result
/// shapes to the caller's callback addresses after the configured delay.
/// </summary>
public sealed class MpesaSandbox : IDisposable
{
    private static readonly TimeSpan TokenLifetime = TimeSpan.FromSeconds(3599);

    /// <summary>Results keep the provider's names exactly as written.</summary>
    /// <summary>The provider's JSON names as they are spelt.</summary>
    internal static readonly System.Text.Json.JsonSerializerOptions ProviderJson = new(System.Text.Json.JsonSerializerDefaults.General);

    /// <summary>
    /// Maps each token to the moment it expires; IsValidToken compares that moment with the clock
    /// at lookup.
    /// </summary>
    private readonly ConcurrentDictionary<string, DateTimeOffset> _tokens = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, SandboxPrompt> _prompts = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, SandboxPayout> _payouts = new(StringComparer.Ordinal);
    private readonly HttpClient _callbacks;
    private readonly ILogger _log;
    /// <summary>
    /// Cancelled in Dispose; pending delays and callback posts watch its token.
    /// </summary>
    private readonly CancellationTokenSource _stopping = new();
    /// <summary>
    /// Number of the last receipt given out. Prompts can be approved at the same time under
    /// different locks, so it is raised with Interlocked to keep receipts distinct.
    /// </summary>
    private int _receiptNumber;

    public MpesaSandbox(SandboxAccount account, SandboxSettings? settings = null, ILogger? log = null, HttpMessageHandler? callbackHandler = null)
    {
        Account = account;
        Settings = settings ?? new SandboxSettings();
        _log = log ?? NullLogger.Instance;
        // A handler passed in carries the callbacks instead of the default one, and HttpClient
        // disposes it together with itself, so the sandbox takes over its ownership.
        _callbacks = callbackHandler is null ? new HttpClient() : new HttpClient(callbackHandler);
        // A receiver that is slower than this makes the post throw TaskCanceledException, which
        // PostAsync turns into an undelivered callback.
        _callbacks.Timeout = TimeSpan.FromSeconds(10);
    }

    public SandboxAccount Account { get; }
    public SandboxSettings Settings { get; }

    /// <summary>
    /// Each read builds a new list, oldest first. The list is a snapshot but its elements are the
    /// live records, so their state can still change.
    /// </summary>
    public IReadOnlyCollection<SandboxPrompt> Prompts => [.. _prompts.Values.OrderBy(p => p.CreatedAt)];
    public IReadOnlyCollection<SandboxPayout> Payouts => [.. _payouts.Values.OrderBy(p => p.CreatedAt)];

    /// <summary>A token for the application whose key and secret these are, or null when they belong to neither.</summary>
    public string? IssueToken(string consumerKey, string consumerSecret)
    {
        // Key and secret must belong to the same application: the key of one with the secret of
        // the other matches neither line and yields null.
        var prompts = Matches(consumerKey, Account.ClientId) && Matches(consumerSecret, Account.ClientSecret);
        var payouts = Matches(consumerKey, Account.ClientIdB2c) && Matches(consumerSecret, Account.ClientSecretB2c);
        if (!prompts && !payouts) return null;
        // 24 random bytes make exactly 32 Base64 characters, with no padding at the end.
        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(24));
        _tokens[token] = DateTimeOffset.UtcNow + TokenLifetime;
        return token;
    }

    public int TokenLifetimeSeconds => (int)TokenLifetime.TotalSeconds;

    /// <summary>
    /// The comparison is strict, so a token stops being valid at the very moment of its expiry. A
    /// null or unknown token is simply not valid.
    /// </summary>
    public bool IsValidToken(string? token) =>
        token is not null && _tokens.TryGetValue(token, out var expires) && expires > DateTimeOffset.UtcNow;

    /// <summary>Checks a prompt request as the provider does; answers the refusal text, or null with the prompt now waiting on the phone.</summary>
    public string? StartPrompt(StkPushRequest request, out SandboxPrompt? prompt)
    {
        // Stays null on every refusal below; the checks run in order and the first that fails
        // decides the text.
        prompt = null;
        if (request.BusinessShortCode != Account.Shortcode || request.PartyB != Account.Shortcode) return "Invalid BusinessShortCode";
        // NumberStyles.None admits digits only, so a sign, a space or a separator among the 14
        // characters is refused.
        if (request.Timestamp is not { Length: 14 } timestamp || !long.TryParse(timestamp, NumberStyles.None, CultureInfo.InvariantCulture, out _))
            return "Invalid Timestamp";
        // The password is derived from the request's own timestamp, so the same timestamp must be
        // used for both fields.
        var expected = PasswordFor(timestamp);
        if (!Matches(request.Password ?? "", expected)) return "Invalid Password";
        if (request.TransactionType is not ("CustomerPayBillOnline" or "CustomerBuyGoodsOnline")) return "Invalid TransactionType";
        // Whole amounts from 1 to 250000 pass, both ends included. "0", "250001", "-5" and "1.50"
        // are refused, the last two because only digits parse.
        if (!long.TryParse(request.Amount, NumberStyles.None, CultureInfo.InvariantCulture, out var amount) || amount < 1 || amount > 250_000)
            return "Invalid Amount";
        // The payer and the phone that is prompted must be the same number. This check also
        // guarantees that PhoneNumber is not null when the record is built.
        if (!IsPhone(request.PartyA) || request.PhoneNumber != request.PartyA) return "Invalid PhoneNumber";
        if (!Uri.TryCreate(request.CallBackURL, UriKind.Absolute, out _)) return "Invalid CallBackURL";
        if (request.AccountReference is not { Length: > 0 and <= 12 }) return "Invalid AccountReference";
        // The description may be missing or empty; only its length is limited, to 13 characters.
        if (request.TransactionDesc is { Length: > 13 }) return "Invalid TransactionDesc";

        prompt = new SandboxPrompt
        {
            CheckoutRequestId = "ws_CO_" + NewId(),
            MerchantRequestId = NewId(),
            Amount = amount,
            Phone = request.PhoneNumber!,
            AccountReference = request.AccountReference,
            CallbackUrl = request.CallBackURL!,
            CreatedAt = DateTimeOffset.UtcNow,
        };
        // Must come before the answer is scheduled, because Answer finds the prompt by this id and
        // gives up when it is absent.
        _prompts[prompt.CheckoutRequestId] = prompt;
        // A lambda cannot capture an out parameter, hence the local copy.
        var started = prompt;
        switch (Settings.PromptAnswer)
        {
            case PromptAnswer.Approve: _ = Later(TimeSpan.Zero, () => Answer(started.CheckoutRequestId, PromptState.Approved)); break;
            case PromptAnswer.Decline: _ = Later(TimeSpan.Zero, () => Answer(started.CheckoutRequestId, PromptState.Declined)); break;
            case PromptAnswer.InsufficientBalance: _ = Later(TimeSpan.Zero, () => Answer(started.CheckoutRequestId, PromptState.InsufficientBalance)); break;
            // With no automatic answer the prompt waits for the phone. If Answer was called before
            // the time ran out, this late call finds the prompt no longer waiting and changes
            // nothing.
            default: _ = Later(Settings.PromptTimeout, () => Answer(started.CheckoutRequestId, PromptState.TimedOut)); break;
        }
        return null;
    }

    /// <summary>The phone's (or the automatic) answer to a waiting prompt; false when it is not waiting.</summary>
    public bool Answer(string checkoutRequestId, PromptState answer)
    {
        if (!_prompts.TryGetValue(checkoutRequestId, out var prompt)) return false;
        // Checking and changing the state under one lock lets only the first answer win when the
        // phone and the timeout arrive together; the loser gets false and sends no second
        // callback.
        lock (prompt)
        {
            if (prompt.State != PromptState.Waiting) return false;
            prompt.State = answer;
            // The first approved prompt gets SBX0000001. Other outcomes leave the receipt unset.
            if (answer == PromptState.Approved)
                prompt.Receipt = "SBX" + Interlocked.Increment(ref _receiptNumber).ToString("D7", CultureInfo.InvariantCulture);
        }
        // Not awaited, so the answer returns before the callback is posted.
        _ = Later(Settings.CallbackDelay, () => DeliverPromptResult(prompt));
        return true;
    }

    /// <summary>
    /// The status query of a prompt: null while it waits on the phone, else its result code and text;
    /// answers the refusal text in <paramref name="refusal"/> for a request that does not check out.
    /// </summary>
    public (int Code, string Description)? QueryPrompt(string? shortcode, string? password, string? timestamp, string? checkoutRequestId, out string? refusal)
    {
        // A null result has two meanings, so callers must look at the refusal first: with a
        // refusal the request was bad, without one the prompt is still waiting.
        refusal = null;
        if (shortcode != Account.Shortcode) refusal = "Invalid BusinessShortCode";
        else if (timestamp is not { Length: 14 } || !Matches(password ?? "", PasswordFor(timestamp)))
            refusal = "Invalid Password";
        else if (checkoutRequestId is null || !_prompts.TryGetValue(checkoutRequestId, out var prompt)) refusal = "Invalid CheckoutRequestID";
        else return prompt.State == PromptState.Waiting ? null : ResultOf(prompt.State);
        return null;
    }

    /// <summary>
    /// TimedOut takes the last arm. Waiting would land there too, which is why QueryPrompt tests
    /// for it beforehand.
    /// </summary>
    private static (int Code, string Description) ResultOf(PromptState state) => state switch
    {
        PromptState.Approved => (0, "The service request is processed successfully."),
        PromptState.Declined => (1032, "Request cancelled by user"),
        PromptState.InsufficientBalance => (1, "The balance is insufficient for the transaction."),
        _ => (1037, "DS timeout user cannot be reached"),
    };

    /// <summary>Checks a payout request; answers the refusal text, or null with the payout accepted and its result on the way.</summary>
    public string? StartPayout(B2cRequest request, out SandboxPayout? payout)
    {
        payout = null;
        if (request.PartyA != Account.ShortcodeB2c) return "Invalid PartyA";
        if (request.InitiatorName != Account.InitiatorNameB2c || !Matches(request.SecurityCredential ?? "", Account.SecurityCredential))
            return "The initiator information is invalid.";
        if (request.CommandID is not ("BusinessPayment" or "SalaryPayment" or "PromotionPayment")) return "Invalid CommandID";
        // Payouts start at 10, unlike prompts, which start at 1; the upper limit of 250000 is the
        // same.
        if (!long.TryParse(request.Amount, NumberStyles.None, CultureInfo.InvariantCulture, out var amount) || amount < 10 || amount > 250_000)
            return "Invalid Amount";
        if (!IsPhone(request.PartyB)) return "Invalid PartyB";
        // Both addresses are required up front, since the outcome decides which one is called.
        if (!Uri.TryCreate(request.ResultURL, UriKind.Absolute, out _) || !Uri.TryCreate(request.QueueTimeOutURL, UriKind.Absolute, out _))
            return "Invalid ResultURL";
        if (request.OriginatorConversationID is not { Length: > 0 } originator) return "Invalid OriginatorConversationID";

        payout = new SandboxPayout
        {
            ConversationId = "AG_" + NewId(),
            OriginatorConversationId = originator,
            Amount = amount,
            Phone = request.PartyB!,
            ResultUrl = request.ResultURL!,
            QueueTimeoutUrl = request.QueueTimeOutURL!,
            CreatedAt = DateTimeOffset.UtcNow,
        };
        _payouts[payout.ConversationId] = payout;
        var accepted = payout;
        // The outcome is settled here, so changing the settings during the callback delay does not
        // alter this payout.
        accepted.State = Settings.PayoutAnswer switch
        {
            PayoutAnswer.Fail => PayoutState.Failed,
            PayoutAnswer.Timeout => PayoutState.TimedOut,
            _ => PayoutState.Paid,
        };
        _ = Later(Settings.CallbackDelay, () => DeliverPayoutResult(accepted));
        return null;
    }

    private async Task DeliverPromptResult(SandboxPrompt prompt)
    {
        var (code, description) = ResultOf(prompt.State);
        // Only a paid prompt carries metadata. Code 0 comes from Approved alone, and Answer sets
        // the receipt before scheduling this delivery, so it is present here.
        object? metadata = code != 0 ? null : new
        {
            Item = new object[]
            {
                new { Name = "Amount", Value = (object)prompt.Amount },
                new { Name = "MpesaReceiptNumber", Value = (object)prompt.Receipt! },
                new { Name = "TransactionDate", Value = (object)long.Parse(DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture) },
                new { Name = "PhoneNumber", Value = (object)long.Parse(prompt.Phone, CultureInfo.InvariantCulture) },
            },
        };
        // Member names become the JSON names unchanged, because ProviderJson has no naming policy;
        // renaming a member changes what the receiver reads.
        var body = new
        {
            Body = new
            {
                stkCallback = new
                {
                    prompt.MerchantRequestId,
                    CheckoutRequestID = prompt.CheckoutRequestId,
                    ResultCode = code,
                    ResultDesc = description,
                    CallbackMetadata = metadata,
                },
            },
        };
        prompt.CallbackDelivered = await PostAsync(prompt.CallbackUrl, body);
    }

    private async Task DeliverPayoutResult(SandboxPayout payout)
    {
        // A timed-out payout reports to the queue timeout address and never to the result address.
        if (payout.State == PayoutState.TimedOut)
        {
            var timeout = new
            {
                Result = new
                {
                    ResultType = 1,
                    ResultCode = 1,
                    ResultDesc = "The request timed out in the queue.",
                    OriginatorConversationID = payout.OriginatorConversationId,
                    ConversationID = payout.ConversationId,
                    TransactionID = "",
                },
            };
            payout.CallbackDelivered = await PostAsync(payout.QueueTimeoutUrl, timeout);
            return;
        }
        var paid = payout.State == PayoutState.Paid;
        // A failed payout keeps the same shape, with code 2001, an empty transaction id and null
        // parameters. A paid one gets SBXB and 8 hex digits, 12 characters in all.
        var body = new
        {
            Result = new
            {
                ResultType = 0,
                ResultCode = paid ? 0 : 2001,
                ResultDesc = paid ? "The service request is processed successfully." : "The initiator information is invalid.",
                OriginatorConversationID = payout.OriginatorConversationId,
                ConversationID = payout.ConversationId,
                TransactionID = paid ? "SBXB" + NewId()[..8] : "",
                ResultParameters = paid ? new
                {
                    ResultParameter = new object[]
                    {
                        new { Key = "TransactionAmount", Value = (object)payout.Amount },
                        new { Key = "ReceiverPartyPublicName", Value = (object)(payout.Phone + " - Sandbox Customer") },
                    },
                } : null,
            },
        };
        payout.CallbackDelivered = await PostAsync(payout.ResultUrl, body);
    }

    /// <summary>
    /// Tries once and reports true only for a success status. The body is typed as object, so the
    /// serializer writes the members of its runtime type.
    /// </summary>
    private async Task<bool> PostAsync(string url, object body)
    {
        try
        {
            using var response = await _callbacks.PostAsJsonAsync(url, body, ProviderJson, _stopping.Token);
            if (!response.IsSuccessStatusCode) _log.LogWarning("Sandbox callback answered {Status}", (int)response.StatusCode);
            return response.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            // Reached when the connection fails, the client's timeout passes or Dispose cancels
            // the post; the caller sees false instead of an exception.
            _log.LogWarning("Sandbox callback could not be delivered: {Reason}", e.Message);
            return false;
        }
    }

    /// <summary>
    /// Runs work in the background; callers discard the task, so cancellation at shutdown is
    /// swallowed here.
    /// </summary>
    private async Task Later(TimeSpan delay, Func<Task> work)
    {
        try
        {
            // Even without a delay the work is queued rather than run inside the caller's own
            // call.
            if (delay > TimeSpan.Zero) await Task.Delay(delay, _stopping.Token);
            else await Task.Yield();
            await work();
        }
        catch (OperationCanceledException)
        {
            // The sandbox stopped.
        }
    }

    /// <summary>
    /// Takes work that returns no task, such as Answer with its bool. The Deliver methods return a
    /// task, so they bind to the other overload and are awaited.
    /// </summary>
    private Task Later(TimeSpan delay, Action work) => Later(delay, () => { work(); return Task.CompletedTask; });

    /// <summary>The prompt password the provider expects for <paramref name="timestamp"/>.</summary>
    private string PasswordFor(string timestamp) => Convert.ToBase64String(Encoding.UTF8.GetBytes(Account.Shortcode + Account.Passkey + timestamp));

    /// <summary>
    /// Compares exact UTF-8 bytes, so case matters, and the time taken does not reveal where two
    /// values of equal length differ. Neither argument may be null, hence the empty-string
    /// fallbacks at the calls.
    /// </summary>
    private static bool Matches(string given, string expected) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), Encoding.UTF8.GetBytes(expected));

    /// <summary>
    /// Accepts 254 followed by nine ASCII digits, without a plus sign or a local leading zero.
    /// DeliverPromptResult relies on this when it parses the phone as a number.
    /// </summary>
    private static bool IsPhone(string? phone) =>
        phone is { Length: 12 } && phone.StartsWith("254", StringComparison.Ordinal) && phone.All(char.IsAsciiDigit);

    /// <summary>
    /// Ten random bytes become 20 uppercase hex characters.
    /// </summary>
    private static string NewId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(10));

    public void Dispose()
    {
        // Cancelling comes first, so that waiting work ends before the client and the token source
        // it uses are disposed.
        _stopping.Cancel();
        _callbacks.Dispose();
        _stopping.Dispose();
    }
}
