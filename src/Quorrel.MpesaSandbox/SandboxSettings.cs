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
