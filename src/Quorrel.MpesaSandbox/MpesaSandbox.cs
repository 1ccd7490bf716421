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
/// applications, takes payment prompts, payouts and transaction status queries with the provider's
/// request shapes, lets the phone's page (or the automatic answer) decide each prompt, and posts the
/// provider's result shapes to the caller's addresses after the configured delay. Given a state file,
/// it keeps its records there and finds them again after a restart, as a provider would.
/// </summary>
public sealed class MpesaSandbox : IDisposable
{
    private static readonly TimeSpan TokenLifetime = TimeSpan.FromSeconds(3599);

    /// <summary>The provider's JSON names as they are spelt.</summary>
    internal static readonly System.Text.Json.JsonSerializerOptions ProviderJson = new(System.Text.Json.JsonSerializerDefaults.General);

    private readonly ConcurrentDictionary<string, DateTimeOffset> _tokens = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, SandboxPrompt> _prompts = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, SandboxPayout> _payouts = new(StringComparer.Ordinal);
    private readonly object _sync = new();
    private readonly SandboxJournal? _journal;
    private readonly HttpClient _callbacks;
    private readonly ILogger _log;
    private readonly CancellationTokenSource _stopping = new();
    private int _receiptNumber;

    /// <param name="callbackHandler">Carries the result posts (the server inside which the sandbox runs takes them in-process); by default they go over the network.</param>
    /// <param name="statePath">The file that keeps the sandbox's records across restarts; none: they live in memory only.</param>
    public MpesaSandbox(SandboxAccount account, SandboxSettings? settings = null, ILogger? log = null, HttpMessageHandler? callbackHandler = null,
        string? statePath = null)
    {
        Account = account;
        Settings = settings ?? new SandboxSettings();
        _log = log ?? NullLogger.Instance;
        _callbacks = callbackHandler is null ? new HttpClient() : new HttpClient(callbackHandler);
        _callbacks.Timeout = TimeSpan.FromSeconds(10);
        _journal = statePath is null ? null : new SandboxJournal(statePath);
        Phones = Restore() ?? PhoneKeys.CreateRandom();
        foreach (var waiting in _prompts.Values.Where(p => p.State == PromptState.Waiting))
            TimeOutLater(waiting, waiting.CreatedAt + Settings.PromptTimeout - DateTimeOffset.UtcNow);
    }

    public SandboxAccount Account { get; }
    public SandboxSettings Settings { get; }

    /// <summary>The page keys of the sandbox's phones.</summary>
    public PhoneKeys Phones { get; }

    /// <summary>Raised when a prompt reaches a phone (the standalone sandbox prints where that phone's page is).</summary>
    public event Action<SandboxPrompt>? PromptArrived;

    /// <summary>
    /// Each read builds a new list, oldest first. The list is a snapshot but its elements are the
    /// live records, so their state can still change.
    /// </summary>
    public IReadOnlyCollection<SandboxPrompt> Prompts => [.. _prompts.Values.OrderBy(p => p.CreatedAt)];
    public IReadOnlyCollection<SandboxPayout> Payouts => [.. _payouts.Values.OrderBy(p => p.CreatedAt)];

    public IReadOnlyCollection<SandboxPrompt> PromptsTo(string phone) => [.. Prompts.Where(p => p.Phone == phone)];
    public IReadOnlyCollection<SandboxPayout> PayoutsTo(string phone) => [.. Payouts.Where(p => p.Phone == phone)];

    /// <summary>The address of a phone's page, relative to the sandbox's root.</summary>
    public string PhonePagePath(string phone) => "phone/" + phone + "/" + Phones.For(phone);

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
        prompt = null;
        if (request.BusinessShortCode != Account.Shortcode || request.PartyB != Account.Shortcode) return "Invalid BusinessShortCode";
        if (request.Timestamp is not { Length: 14 } timestamp || !long.TryParse(timestamp, NumberStyles.None, CultureInfo.InvariantCulture, out _))
            return "Invalid Timestamp";
        var expected = PasswordFor(timestamp);
        if (!Matches(request.Password ?? "", expected)) return "Invalid Password";
        if (request.TransactionType is not ("CustomerPayBillOnline" or "CustomerBuyGoodsOnline")) return "Invalid TransactionType";
        if (!long.TryParse(request.Amount, NumberStyles.None, CultureInfo.InvariantCulture, out var amount) || amount < 1 || amount > 250_000)
            return "Invalid Amount";
        if (!IsPhone(request.PartyA) || request.PhoneNumber != request.PartyA) return "Invalid PhoneNumber";
        if (!Uri.TryCreate(request.CallBackURL, UriKind.Absolute, out _)) return "Invalid CallBackURL";
        if (request.AccountReference is not { Length: > 0 and <= 12 }) return "Invalid AccountReference";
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
        lock (_sync)
        {
            _prompts[prompt.CheckoutRequestId] = prompt;
            Save();
        }
        var started = prompt;
        switch (Settings.PromptAnswer)
        {
            case PromptAnswer.Approve: _ = Later(TimeSpan.Zero, () => Answer(started.CheckoutRequestId, PromptState.Approved)); break;
            case PromptAnswer.Decline: _ = Later(TimeSpan.Zero, () => Answer(started.CheckoutRequestId, PromptState.Declined)); break;
            case PromptAnswer.InsufficientBalance: _ = Later(TimeSpan.Zero, () => Answer(started.CheckoutRequestId, PromptState.InsufficientBalance)); break;
            default: TimeOutLater(started, Settings.PromptTimeout); break;
        }
        PromptArrived?.Invoke(started);
        return null;
    }

    /// <summary>The answer of a phone's own page: only a prompt sent to that phone can be answered there.</summary>
    public bool AnswerOnPhone(string phone, string checkoutRequestId, PromptState answer) =>
        _prompts.TryGetValue(checkoutRequestId, out var prompt) && prompt.Phone == phone && Answer(checkoutRequestId, answer);

    /// <summary>The phone's (or the automatic) answer to a waiting prompt; false when it is not waiting.</summary>
    public bool Answer(string checkoutRequestId, PromptState answer)
    {
        if (!_prompts.TryGetValue(checkoutRequestId, out var prompt)) return false;
        lock (_sync)
        {
            if (prompt.State != PromptState.Waiting) return false;
            prompt.State = answer;
            if (answer == PromptState.Approved)
                prompt.Receipt = "SBX" + Interlocked.Increment(ref _receiptNumber).ToString("D7", CultureInfo.InvariantCulture) + NewId()[..4];
            Save();
        }
        _ = Later(Settings.CallbackDelay, async () =>
        {
            var delivered = await PostAsync(prompt.CallbackUrl, SandboxResults.Prompt(prompt, DateTime.UtcNow));
            lock (_sync)
            {
                prompt.CallbackDelivered = delivered;
                Save();
            }
        });
        return true;
    }

    /// <summary>
    /// The status query of a prompt: null while it waits on the phone, else its result code and text;
    /// answers the refusal text in <paramref name="refusal"/> for a request that does not check out.
    /// </summary>
    public (int Code, string Description)? QueryPrompt(string? shortcode, string? password, string? timestamp, string? checkoutRequestId, out string? refusal)
    {
        refusal = null;
        if (shortcode != Account.Shortcode) refusal = "Invalid BusinessShortCode";
        else if (timestamp is not { Length: 14 } || !Matches(password ?? "", PasswordFor(timestamp)))
            refusal = "Invalid Password";
        else if (checkoutRequestId is null || !_prompts.TryGetValue(checkoutRequestId, out var prompt)) refusal = "Invalid CheckoutRequestID";
        else return prompt.State == PromptState.Waiting ? null : SandboxResults.OfPrompt(prompt.State);
        return null;
    }

    /// <summary>Checks a payout request; answers the refusal text, or null with the payout accepted and its result on the way.</summary>
    public string? StartPayout(B2cRequest request, out SandboxPayout? payout)
    {
        payout = null;
        if (request.PartyA != Account.ShortcodeB2c) return "Invalid PartyA";
        if (!IsInitiator(request.InitiatorName, request.SecurityCredential)) return "The initiator information is invalid.";
        if (request.CommandID is not ("BusinessPayment" or "SalaryPayment" or "PromotionPayment")) return "Invalid CommandID";
        if (!long.TryParse(request.Amount, NumberStyles.None, CultureInfo.InvariantCulture, out var amount) || amount < 10 || amount > 250_000)
            return "Invalid Amount";
        if (!IsPhone(request.PartyB)) return "Invalid PartyB";
        if (!Uri.TryCreate(request.ResultURL, UriKind.Absolute, out _) || !Uri.TryCreate(request.QueueTimeOutURL, UriKind.Absolute, out _))
            return "Invalid ResultURL";
        if (request.OriginatorConversationID is not { Length: > 0 } originator) return "Invalid OriginatorConversationID";
        if (_payouts.Values.Any(p => p.OriginatorConversationId == originator)) return "Duplicate OriginatorConversationID";

        var state = Settings.PayoutAnswer switch
        {
            PayoutAnswer.Fail => PayoutState.Failed,
            PayoutAnswer.Timeout => PayoutState.TimedOut,
            _ => PayoutState.Paid,
        };
        var accepted = new SandboxPayout
        {
            ConversationId = "AG_" + NewId(),
            OriginatorConversationId = originator,
            Amount = amount,
            Phone = request.PartyB!,
            ResultUrl = request.ResultURL!,
            QueueTimeoutUrl = request.QueueTimeOutURL!,
            CreatedAt = DateTimeOffset.UtcNow,
            State = state,
            Receipt = state == PayoutState.Paid ? "SBXB" + NewId()[..8] : null,
        };
        lock (_sync)
        {
            _payouts[accepted.ConversationId] = accepted;
            Save();
        }
        payout = accepted;
        _ = Later(Settings.CallbackDelay, async () =>
        {
            var delivered = await PostAsync(accepted.State == PayoutState.TimedOut ? accepted.QueueTimeoutUrl : accepted.ResultUrl, SandboxResults.Payout(accepted));
            lock (_sync)
            {
                accepted.CallbackDelivered = delivered;
                Save();
            }
        });
        return null;
    }

    /// <summary>
    /// Checks a transaction status query; answers the refusal text, or null with the query accepted
    /// (its conversation id in <paramref name="conversationId"/>) and its result on the way to the
    /// query's result address: the status of the payout it names by transaction id or by the caller's
    /// originator id, or the unknown-transaction code.
    /// </summary>
    public string? StartStatusQuery(TransactionStatusRequest request, out string? conversationId)
    {
        conversationId = null;
        if (request.PartyA != Account.ShortcodeB2c) return "Invalid PartyA";
        if (!IsInitiator(request.Initiator, request.SecurityCredential)) return "The initiator information is invalid.";
        if (request.CommandID != "TransactionStatusQuery") return "Invalid CommandID";
        if (request.IdentifierType != "4") return "Invalid IdentifierType";
        if (!Uri.TryCreate(request.ResultURL, UriKind.Absolute, out _) || !Uri.TryCreate(request.QueueTimeOutURL, UriKind.Absolute, out _))
            return "Invalid ResultURL";
        var transaction = request.TransactionID is { Length: > 0 } t ? t : null;
        var originator = request.OriginatorConversationID is { Length: > 0 } o ? o : null;
        if (transaction is null && originator is null) return "Invalid TransactionID";

        var payout = _payouts.Values.FirstOrDefault(p => transaction is not null ? p.Receipt == transaction : p.OriginatorConversationId == originator);
        var query = "AG_" + NewId();
        conversationId = query;
        var resultUrl = request.ResultURL!;
        _ = Later(Settings.CallbackDelay, () => PostAsync(resultUrl, SandboxResults.Status(query, originator ?? transaction!, payout)));
        return null;
    }

    private bool IsInitiator(string? name, string? credential) =>
        name == Account.InitiatorNameB2c && Matches(credential ?? "", Account.SecurityCredential);

    private void TimeOutLater(SandboxPrompt prompt, TimeSpan after) =>
        _ = Later(after > TimeSpan.Zero ? after : TimeSpan.Zero, () => Answer(prompt.CheckoutRequestId, PromptState.TimedOut));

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

    private async Task Later(TimeSpan delay, Func<Task> work)
    {
        try
        {
            if (delay > TimeSpan.Zero) await Task.Delay(delay, _stopping.Token);
            else await Task.Yield();
            await work();
        }
        catch (OperationCanceledException)
        {
            // The sandbox stopped.
        }
        catch (ObjectDisposedException)
        {
            // The sandbox stopped while the work ran.
        }
    }

    /// <summary>
    /// Takes work that returns no task, such as Answer with its bool. The Deliver methods return a
    /// task, so they bind to the other overload and are awaited.
    /// </summary>
    private Task Later(TimeSpan delay, Action work) => Later(delay, () => { work(); return Task.CompletedTask; });

    /// <summary>Reads the saved records, if any, and answers the saved phone keys.</summary>
    private PhoneKeys? Restore()
    {
        if (_journal is null) return null;
        if (_journal.Load(out var problem) is not { } saved)
        {
            if (problem is not null) _log.LogWarning("The sandbox's saved records cannot be read and are left aside: {Reason}", problem);
            return null;
        }
        foreach (var prompt in saved.Prompts) _prompts[prompt.CheckoutRequestId] = prompt;
        foreach (var payout in saved.Payouts) _payouts[payout.ConversationId] = payout;
        try
        {
            return new PhoneKeys(Convert.FromBase64String(saved.PhoneKeySecret));
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Writes the records (under <see cref="_sync"/>); a failure is logged and the sandbox goes on in memory.</summary>
    private void Save()
    {
        if (_journal is null) return;
        try
        {
            _journal.Save(new SandboxJournal.Contents { PhoneKeySecret = Phones.SecretText, Prompts = [.. _prompts.Values], Payouts = [.. _payouts.Values] });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogWarning("The sandbox's records cannot be saved: {Reason}", e.Message);
        }
    }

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
