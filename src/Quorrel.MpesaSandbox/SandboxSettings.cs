namespace Quorrel.MpesaSandbox;

/// <summary>How the sandbox phone answers a payment prompt.</summary>
public enum PromptAnswer
{
    /// <summary>The prompt waits on the phone page until the player approves or declines it (or it times out).</summary>
    Manual,
    Approve,
    Decline,

    /// <summary>The phone never answers: result 1037 once <see cref="SandboxSettings.PromptTimeout"/> has passed.</summary>
    Timeout,

    /// <summary>The customer's balance is too low: result 1.</summary>
    InsufficientBalance,
}

/// <summary>How the sandbox ends a payout.</summary>
public enum PayoutAnswer
{
    Succeed,

    /// <summary>A result with a failure code on the result address.</summary>
    Fail,

    /// <summary>A post to the queue time-out address instead of a result.</summary>
    Timeout,
}

/// <summary>The sandbox's behaviour; every value can be changed while it runs (<c>POST {prefix}/sandbox/settings</c>).</summary>
public sealed class SandboxSettings
{
    public PromptAnswer PromptAnswer { get; set; } = PromptAnswer.Manual;
    public PayoutAnswer PayoutAnswer { get; set; } = PayoutAnswer.Succeed;

    /// <summary>Wait between an answer (automatic or on the phone) and the callback that reports it.</summary>
    public TimeSpan CallbackDelay { get; set; } = TimeSpan.FromMilliseconds(200);

    /// <summary>Wait before the provider answers any API request (a slow provider).</summary>
    public TimeSpan ResponseDelay { get; set; } = TimeSpan.Zero;

    /// <summary>How long an unanswered prompt waits on the phone before the time-out result.</summary>
    public TimeSpan PromptTimeout { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>The provider is down: every API request answers 503.</summary>
    public bool Down { get; set; }
}

/// <summary>The settings as the sandbox's settings endpoint reads and shows them (JSON, names in camelCase, times in milliseconds).</summary>
public static class SandboxSettingsJson
{
    /// <summary>The largest time a setting takes: a day.</summary>
    public const int MaxMilliseconds = 86_400_000;

    public static object Describe(SandboxSettings s) => new
    {
        promptAnswer = s.PromptAnswer.ToString(),
        payoutAnswer = s.PayoutAnswer.ToString(),
        down = s.Down,
        callbackDelayMs = (int)s.CallbackDelay.TotalMilliseconds,
        responseDelayMs = (int)s.ResponseDelay.TotalMilliseconds,
        promptTimeoutMs = (int)s.PromptTimeout.TotalMilliseconds,
    };

    /// <summary>
    /// Applies the settings named in <paramref name="body"/>, all or none: answers what was wrong
    /// (an unknown name, or a value of the wrong kind or out of range), or null once they are applied.
    /// </summary>
    public static string? Apply(SandboxSettings settings, System.Text.Json.JsonElement body)
    {
        var changes = new List<Action>();
        foreach (var property in body.EnumerateObject())
        {
            var value = property.Value;
            Action? change = property.Name switch
            {
                "promptAnswer" when Named<PromptAnswer>(value) is { } answer => () => settings.PromptAnswer = answer,
                "payoutAnswer" when Named<PayoutAnswer>(value) is { } answer => () => settings.PayoutAnswer = answer,
                "down" when value.ValueKind is System.Text.Json.JsonValueKind.True or System.Text.Json.JsonValueKind.False =>
                    () => settings.Down = value.GetBoolean(),
                "callbackDelayMs" when Milliseconds(value) is { } ms => () => settings.CallbackDelay = ms,
                "responseDelayMs" when Milliseconds(value) is { } ms => () => settings.ResponseDelay = ms,
                "promptTimeoutMs" when Milliseconds(value) is { } ms => () => settings.PromptTimeout = ms,
                _ => null,
            };
            if (change is null) return $"The setting {property.Name} is unknown or its value is not acceptable.";
            changes.Add(change);
        }
        foreach (var change in changes) change();
        return null;
    }

    private static TEnum? Named<TEnum>(System.Text.Json.JsonElement value) where TEnum : struct, Enum =>
        value.ValueKind == System.Text.Json.JsonValueKind.String && Enum.TryParse<TEnum>(value.GetString(), ignoreCase: true, out var parsed)
        && Enum.IsDefined(parsed) && !int.TryParse(value.GetString(), out _) ? parsed : null;

    private static TimeSpan? Milliseconds(System.Text.Json.JsonElement value) =>
        value.ValueKind == System.Text.Json.JsonValueKind.Number && value.TryGetInt32(out var ms) && ms is >= 0 and <= MaxMilliseconds
            ? TimeSpan.FromMilliseconds(ms) : null;
}
