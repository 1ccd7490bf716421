using Quorrel.Engine;
using Quorrel.Engine.UI;
using Quorrel.Game.State;

namespace Quorrel.Game.Accounts;

/// <summary>
/// The social manager of the login scene and the login dialog's buttons. It survives scene changes like
/// <see cref="PlayFabManager"/>, and on a process's first visit of the login scene starts the stored kind of
/// login. The social login signs in at the network in the system browser (its partial file), reads the
/// player's first name and picture, and hands the access token to the backend login.
/// </summary>
public sealed partial class FacebookManager : Behaviour
{

    public bool LoggedIn;
    public PlayFabManager? playFabManager;

    public GameObject? loginCanvas;
    public GameObject? splashCanvas;
    public GameObject? idLoginDialog;
    public GameObject? idRegisterDialog;
    public GameObject? forgetPasswordDialog;
    public InputField? loginEmail;
    public InputField? loginPassword;
    public GameObject? loginInvalidEmailorPassword;
    public InputField? regiterEmail;
    public InputField? registerPassword;
    public InputField? registerNickname;
    public InputField? registerPhoneNumber;
    public GameObject? registerInvalidInput;
    public InputField? resetPasswordEmail;
    public GameObject? resetPasswordInformationText;

    private bool _startLogin;

    protected override void Awake()
    {
        var gm = GameManager.Instance;
        gm.facebookManager = this;
        World.DontDestroyOnLoad(GameObject);
        playFabManager = World.Find("PlayFabManager")?.GetComponent<PlayFabManager>();
        if (gm.logged) return;
        // The social client is ready at once; the session starts once every login-scene script is awake.
        _startLogin = true;
        gm.logged = true;
    }

    protected override void Start()
    {
        GameManager.Instance.facebookManager = this;
        if (!_startLogin) return;
        // A server that does not answer shows the no-connection dialog before any login is tried; the stored
        // login starts once the dialog's retries reach the server.
        if (ConnectionLostController.Current(World) is { } connection) connection.WhenServerAnswers(initSession);
        else initSession();
    }

    /// <summary>Starts the stored kind of login; without one the login dialog follows the splash.</summary>
    public void initSession()
    {
        switch (AccountPreferences.Of(World).GetString(Accounts.PrefKeys.LoggedType))
        {
            case Accounts.PrefKeys.Guest: playFabManager?.GuestLogin(); break;
            case Accounts.PrefKeys.EmailAccount: playFabManager?.LoginWithEmailAccount(); break;
            case Accounts.PrefKeys.Facebook: StartFacebookSession(); break;
        }
    }

    public void GuestLogin()
    {
        if (!LoggedIn) playFabManager?.GuestLogin();
    }

    public void IDLogin()
    {
        if (!LoggedIn) StartSocialSignIn();
    }

    /// <summary>The play button: matchmaking once logged in socially, otherwise the social sign-in.</summary>
    public void FBLogin()
    {
        if (LoggedIn) playFabManager?.JoinRoomAndStartGame();
        else StartSocialSignIn();
    }

    public void IDLoginButtonPressed()
    {
        loginCanvas?.SetActive(false);
        idLoginDialog?.SetActive(true);
    }

    public void showRegisterDialog()
    {
        idLoginDialog?.SetActive(false);
        idRegisterDialog?.SetActive(true);
    }

    public void showForgetPasswordDialog()
    {
        forgetPasswordDialog?.SetActive(true);
        idLoginDialog?.SetActive(false);
    }

    public void CloseLoginDialog()
    {
        loginInvalidEmailorPassword?.SetActive(false);
        loginEmail?.SetTextWithoutNotify("");
        loginPassword?.SetTextWithoutNotify("");
        loginCanvas?.SetActive(true);
        idLoginDialog?.SetActive(false);
    }

    public void CloseRegisterDialog()
    {
        regiterEmail?.SetTextWithoutNotify("");
        registerPassword?.SetTextWithoutNotify("");
        registerNickname?.SetTextWithoutNotify("");
        registerInvalidInput?.SetActive(false);
        loginCanvas?.SetActive(true);
        idRegisterDialog?.SetActive(false);
    }

    public void CloseForgetPasswordDialog()
    {
        resetPasswordEmail?.SetTextWithoutNotify("");
        resetPasswordInformationText?.SetActive(false);
        forgetPasswordDialog?.SetActive(false);
        loginCanvas?.SetActive(true);
    }

    public void showLoadingCanvas()
    {
        loginCanvas?.SetActive(false);
        splashCanvas?.SetActive(true);
    }

    public void destroy()
    {
        if (this.Exists()) World.DestroyImmediate(GameObject);
    }
}
