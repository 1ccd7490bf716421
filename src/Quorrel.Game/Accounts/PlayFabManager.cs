using System.Collections;
using Quorrel.Contracts.Backend;
using Quorrel.Engine;
using Quorrel.Engine.UI;
using Quorrel.Game.Match;
using Quorrel.Game.Online;
using Quorrel.Game.State;
using Quorrel.Services.Backend;

namespace Quorrel.Game.Accounts;

/// <summary>
/// The backend and room manager. Made by the login scene, it survives every scene change and holds the
/// connection state of the game: the backend login, the realtime connection (through
/// <see cref="IRealtimeLobby"/>), the chat connection and the player's records. Its partial files hold the
/// logins, the registration, the player data and coins, the recovery and account switch, the chat, the
/// friends and the private rooms of invitations.
/// </summary>
public sealed partial class PlayFabManager : Behaviour, IPlayFabManager
{
    /// <summary>Seconds an operation waits for the game's own server to come up before it reports no connection.</summary>
    public const float ServerWaitSeconds = 15f;

    /// <summary>The realtime application id sent when the deployment names none (our own server needs no real one).</summary>
    public const string LocalRealtimeAppId = "quorrel-local";

    public string PlayFabId = "";
    public string PlayFabTitleID = "";
    public string PhotonAppID = "";
    public string PhotonChatID = "";
    public string? authToken;
    public bool isInMaster;
    public bool isInLobby;
    public bool opponentReady;
    public bool imReady;
    public bool roomOwner { get; set; }

    // ---- login scene references ----
    public InputField? loginEmail;
    public InputField? loginPassword;
    public GameObject? loginInvalidEmailorPassword;
    public GameObject? loginCanvas;
    public GameObject? splashCanvas;
    public GameObject? registerCanvas;
    public GameObject? loadingCanvas;
    public GameObject? idLoginDialog;
    public InputField? regiterEmail;
    public InputField? registerPassword;
    public InputField? registerfullName;
    public InputField? registerPhoneNumber;
    public Text? registerInvalidInput;
    public InputField? resetPasswordEmail;
    public Text? resetPasswordInformationText;

    public FacebookManager? fbManager;

    private BackendClient? _backend;
    private int _balanceReads;
    private int _balanceReadAnswered;
    private IRealtimeLobby _realtime = new OfflineRealtime();

    public IRealtimeLobby Realtime => _realtime;
    public AccountPreferences Prefs => AccountPreferences.Of(World);

    protected override void Awake()
    {
        CopyIdentifiers();
        _realtime = ConnectRooms();
        SubscribeToRooms();
        _realtime.ConnectedToMaster += OnConnectedToMaster;
        _realtime.JoinedLobby += OnJoinedLobby;
        _realtime.Disconnected += OnDisconnected;
        World.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        _realtime.KeepAliveInBackground = 0;
        CopyIdentifiers();
        GameManager.Instance.playfabManager = this;
        fbManager = World.Find("FacebookManager")?.GetComponent<FacebookManager>();
        _realtime.ConnectUsingSettings();
        // A manager made again (back at the login) may find the rooms' connection still up.
        if (Rooms is { IsConnectedAndReady: true } rooms)
        {
            isInMaster = true;
            isInLobby = rooms.InLobby;
            if (!isInLobby) rooms.JoinLobby();
        }
    }

    protected override void OnDestroy()
    {
        _realtime.ConnectedToMaster -= OnConnectedToMaster;
        _realtime.JoinedLobby -= OnJoinedLobby;
        _realtime.Disconnected -= OnDisconnected;
        UnsubscribeFromRooms();
        CloseChat();
        _backend?.Dispose();
        if (ReferenceEquals(GameManager.Instance.playfabManager, this)) GameManager.Instance.playfabManager = null;
    }

    private void CopyIdentifiers()
    {
        PlayFabTitleID = StaticStrings.PlayFabTitleID;
        PhotonAppID = StaticStrings.PhotonAppID;
        PhotonChatID = StaticStrings.PhotonChatID;
    }

    /// <summary>The title sent with logins; none when the deployment names none.</summary>
    private string? Title => PlayFabTitleID.Length > 0 ? PlayFabTitleID : null;

    /// <summary>The logged-in backend client, for the shops and the menu.</summary>
    public BackendClient? Backend => _backend;

    // ---- the backend, once its address is known ----

    /// <summary>
    /// Runs <paramref name="call"/> with the backend client. The game's own server starts beside the game, so a
    /// call made before its address is known waits for it; when it never comes, the connection-lost dialog
    /// offers to try again.
    /// </summary>
    private void WithBackend(Action<BackendClient> call)
    {
        if (ClientNow() is { } ready)
        {
            call(ready);
            return;
        }
        StartRoutine(WaitForServer(call));
    }

    private BackendClient? ClientNow()
    {
        if (_backend is not null) return _backend;
        if (World.Services.Get<BackendClientSettings>() is not { } settings) return null;
        _backend = new BackendClient(new BackendClientSettings { BaseAddress = settings.BaseAddress, TitleId = Title, Timeout = settings.Timeout });
        // The finance screen and the notifications reach the backend through the same client and login.
        World.Services.Set<IGameBackend>(new BackendClientGameBackend(_backend));
        return _backend;
    }

    private IEnumerator WaitForServer(Action<BackendClient> call)
    {
        yield return Polling.PollUntil(() => ClientNow() is not null, ServerWaitSeconds);
        if (ClientNow() is not { } client)
        {
            Log.Warn("The game server did not answer");
            ShowConnectionLost(() => WithBackend(call));
            yield break;
        }
        call(client);
    }

    /// <summary>A call that got no answer: the connection-lost dialog, whose "Retry" runs <paramref name="retry"/>.</summary>
    internal void ShowConnectionLost(Action retry)
    {
        if (ConnectionLostController.Current(World) is { } dialog) dialog.showDialog(retry);
        else Notice("No connection to the game server");
    }

    /// <summary>A failed call: no answer gives the connection-lost dialog with a retry; a refusal goes to <paramref name="refused"/>.</summary>
    internal void Failed(BackendError error, string what, Action retry, Action<BackendError> refused)
    {
        // Only the error's name: messages can quote what the player typed.
        Log.Warn(what + " " + error.Error);
        if (!this.Exists()) return;
        if (error.Is(BackendErrorCode.ConnectionError)) ShowConnectionLost(retry);
        else refused(error);
    }

    /// <summary>A short notice in the current scene's pop-up.</summary>
    internal void Notice(string text) => NotificationManager.In(World)?.Show(text);

    private static void LogOnly(string what) => Quorrel.Engine.Platform.Log.Info(what);

    // ---- realtime callbacks ----

    private void OnConnectedToMaster()
    {
        isInMaster = true;
        _realtime.JoinLobby();
    }

    private void OnJoinedLobby() => isInLobby = true;

    private void OnDisconnected(string cause)
    {
        Log.Info("Disconnected from the realtime service: " + cause);
        // A disconnection the game asked for (the log-out) is no loss.
        if (cause == nameof(Services.Realtime.DisconnectCause.DisconnectByClientLogic) || !this.Exists()) return;
        if (World.Scenes.ActiveScene != SceneNames.LoginSplash)
        {
            switchUser();
            return;
        }
        // Still at the login, which brings its own connection: loading the login again would only start over
        // (and, with the server gone, again and again). Once the login has its token, the rooms' connection is
        // what failed: the no-connection dialog asks for it again when the server answers.
        if (authToken is not null) ShowConnectionLost(GetPhotonToken);
    }

    public void DisconnecteFromPhoton() => _realtime.Disconnect();

    // ---- what the game scene asks of the manager ----

    public void SetKeepAliveInBackground(float seconds) => _realtime.KeepAliveInBackground = seconds;

    /// <summary>In the background the realtime keep-alive goes on only for the keep-alive time.</summary>
    protected override void OnApplicationPause(bool paused) => Rooms?.SetPaused(paused);


    public void destroy()
    {
        if (this.Exists()) World.DestroyImmediate(GameObject);
    }

    private void LoadMenuWhenInLobby() => StartRoutine(loadSceneMenu());

    /// <summary>Loads the menu once the realtime client sits in the lobby (at once when there is no realtime service).</summary>
    private IEnumerator loadSceneMenu()
    {
        while (true)
        {
            yield return new WaitForSeconds(0.1f);
            if ((isInMaster && isInLobby) || !_realtime.IsAvailable)
            {
                World.Scenes.LoadScene(SceneNames.Menu);
                yield break;
            }
        }
    }
}
