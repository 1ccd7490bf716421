using System.Collections;
using System.Globalization;
using Quorrel.Engine;
using Quorrel.Engine.Platform;
using Quorrel.Engine.UI;
using Quorrel.Game.State;
using Quorrel.Services.Backend;

namespace Quorrel.Game.Accounts;

/// <summary>
/// The no-connection dialog. It survives scene changes and is registered in <see cref="GameManager.connectionLost"/>;
/// it shows itself at once when the network is known to be down. Once shown it stays, and asks the game
/// server's health address again after 2 s, then after twice as long each time, at most every 30 s ("Retry"
/// asks at once); nothing else is sent meanwhile. When the server answers, the dialog closes and the calls
/// that got no answer run again, in the order they failed.
/// </summary>
public sealed class ConnectionLostController : Behaviour
{
    public const float FirstRetrySeconds = 2f;
    public const float LongestRetrySeconds = 30f;
    public const string ConnectingText = "Connecting…";

    /// <summary>How long the server may take to answer its health address.</summary>
    public static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(5);

    public GameObject? canvas;
    public GameObject? retryButton;
    public Text? statusText;

    private readonly List<Action> _pending = new();
    private float _wait = FirstRetrySeconds;
    private double _nextTryAt;
    private double _answeredAt = double.NegativeInfinity;
    private Task<bool>? _probe;

    public bool IsShown => canvas.Exists() && canvas!.ActiveSelf;

    protected override void Awake()
    {
        World.DontDestroyOnLoad(GameObject);
        GameManager.Instance.connectionLost = this;
        if (World.Services.Get<Reachability>() is { LastResult: false }) showDialog();
    }

    public void showDialog() => showDialog(null);

    /// <summary>
    /// Shows the dialog after a call that got no answer; <paramref name="retry"/> runs once the server answers
    /// again. A dialog already shown keeps its schedule.
    /// </summary>
    public void showDialog(Action? retry)
    {
        if (retry is not null) _pending.Add(retry);
        if (IsShown) return;
        // A server that answered only a moment ago and lost the call again waits longer; one that held goes back to the first wait.
        if (Now - _answeredAt > LongestRetrySeconds) _wait = FirstRetrySeconds;
        retryButton?.SetActive(true);
        canvas?.SetActive(true);
        ScheduleNextTry();
    }

    /// <summary>
    /// Runs <paramref name="then"/> once the game server answers: at once when it does (the game's own server is
    /// given its start-up time first), otherwise after the dialog's retries reach it. Nothing is sent to the
    /// server before (the start-up's logins wait on it).
    /// </summary>
    public void WhenServerAnswers(Action then)
    {
        _pending.Add(then);
        StartRoutine(AskWhenAddressKnown());
    }

    private IEnumerator AskWhenAddressKnown()
    {
        yield return Polling.PollUntil(() => World.Services.Get<BackendClientSettings>() is not null, PlayFabManager.ServerWaitSeconds);
        Ask();
    }

    /// <summary>The dialog's "Retry": asks the server now.</summary>
    public void Retry() => Ask();

    private void Ask()
    {
        if (_probe is not null) return;
        _probe = ProbeServer();
        ShowStatus();
    }

    protected override void Update()
    {
        if (_probe is { IsCompleted: true } probe)
        {
            _probe = null;
            if (probe.IsCompletedSuccessfully && probe.Result) Answered();
            else if (IsShown) ScheduleNextTry();
            else showDialog(null);
        }
        if (!IsShown) return;
        if (_probe is null && Now >= _nextTryAt) Ask();
        ShowStatus();
    }

    private void Answered()
    {
        _answeredAt = Now;
        canvas?.SetActive(false);
        var pending = _pending.ToArray();
        _pending.Clear();
        foreach (var retry in pending)
        {
            try { retry(); }
            catch (Exception ex) { Log.Error("A call retried after the connection came back failed", ex); }
        }
    }

    private void ScheduleNextTry()
    {
        _nextTryAt = Now + _wait;
        _wait = Math.Min(_wait * 2, LongestRetrySeconds);
        ShowStatus();
    }

    private void ShowStatus()
    {
        if (!statusText.Exists()) return;
        var text = _probe is not null ? ConnectingText : "Trying again in " + Math.Max(1, (int)Math.Ceiling(_nextTryAt - Now)).ToString(CultureInfo.InvariantCulture) + " s";
        if (statusText!.Value != text) statusText.Value = text;
    }

    /// <summary>Whether the game server answers at its health address (the address known, an answer within <see cref="ProbeTimeout"/>).</summary>
    private Task<bool> ProbeServer()
    {
        if (World.Services.Get<BackendClientSettings>() is not { } settings) return Task.FromResult(false);
        var reachability = World.Services.Get<Reachability>();
        if (reachability is null)
        {
            reachability = new Reachability(World.Log);
            World.Services.Set(reachability);
        }
        return reachability.IsReachableAsync(new Uri(settings.BaseAddress, "health"), ProbeTimeout);
    }

    private double Now => World.Time.UnscaledTimeAsDouble;

    public void destroy()
    {
        if (this.Exists()) World.DestroyImmediate(GameObject);
    }

    public void closeApp() => World.Services.Get<AppInfo>()?.RequestQuit();

    /// <summary>The dialog of the process, or of the scene when the login scene never made one.</summary>
    public static ConnectionLostController? Current(World world) =>
        GameManager.Of(world).connectionLost is ConnectionLostController c && c.Exists() ? c : world.FindObjectOfType<ConnectionLostController>();
}
