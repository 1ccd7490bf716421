/*
 * Signs the player in to the backend, as a guest or by e-mail, and then connects to the realtime
 * service. Both entry methods send their request through WithBackend; their success handlers store
 * PlayFabId first, because the later display-name and record calls read it, and end in
 * GetPhotonToken. The token authenticates the realtime connection, after which the player's
 * records are loaded and chat is connected. Registration joins the same path at GetPhotonToken.
 */
using Quorrel.Contracts.Backend;
using Quorrel.Contracts.Records;
using Quorrel.Engine;
using Quorrel.Game.State;

namespace Quorrel.Game.Accounts;

public sealed partial class PlayFabManager
{
    public const string InvalidEmailOrPasswordText = "Invalid e-mail or password";

    // ---- guest ----

    public void GuestLogin()
    {
        // The id is saved before the request goes out, so a repeated call reaches the same
        // account; CreateAccount lets the first use of an id open one.
        var prefs = Prefs;
        var id = prefs.GetString(PrefKeys.unique_identifier);
        if (id.Length == 0)
        {
            id = Guid.NewGuid().ToString("D");
            prefs.SetString(PrefKeys.unique_identifier, id);
            prefs.Save();
        }
        WithBackend(b => b.LoginWithCustomID(new LoginWithCustomIDRequest { TitleId = Title, CustomId = id, CreateAccount = true },
            OnGuestLogin,
            e => Failed(e, "Error logging in player with custom ID:", GuestLogin, refused => Notice("The guest login was refused: " + refused.ErrorMessage))));
    }

    private void OnGuestLogin(LoginResult result)
    {
        if (!this.Exists()) return;
        PlayFabId = result.PlayFabId;
        if (result.NewlyCreated) setInitNewAccountData();
        var prefs = Prefs;
        // A generated name is kept in preferences and reused at later logins; ChangePlayerName
        // overwrites the same key.
        var name = prefs.GetString(PrefKeys.GuestPlayerName);
        if (name.Length == 0)
        {
            name = GuestName.Generate(Random.Shared);
            prefs.SetString(PrefKeys.GuestPlayerName, name);
            prefs.Save();
        }
        UpdateDisplayNameToId();
        // An opponent's game reads both records in ReadOpponent: if either is missing it shows a
        // fixed guest name and marks the player rejected. Login goes on without waiting for this
        // write.
        WriteRecords(new Dictionary<string, string?> { [RecordKeys.LoggedType] = PrefKeys.Guest, [RecordKeys.PlayerName] = name });
        GameManager.Instance.nameMy = name;
        prefs.SetString(PrefKeys.LoggedType, PrefKeys.Guest);
        prefs.Save();
        fbManager?.showLoadingCanvas();
        GetPhotonToken();
    }

    // ---- e-mail ----

    public void LoginWithEmailAccount()
    {
        loginInvalidEmailorPassword?.SetActive(false);
        var prefs = Prefs;
        string email, password;
        // A stored address wins over the form: the text fields are read only when the key is
        // absent, so a login can run without the dialog.
        if (prefs.HasKey(PrefKeys.email_account))
        {
            email = prefs.GetString(PrefKeys.email_account);
            password = prefs.GetString(PrefKeys.password);
        }
        else
        {
            email = loginEmail?.Text ?? "";
            password = loginPassword?.Text ?? "";
        }
        WithBackend(b => b.LoginWithEmailAddress(new LoginWithEmailAddressRequest { TitleId = Title, Email = email, Password = password },
            result => OnEmailLogin(result, email, password),
            e => Failed(e, "E-mail login failed:", LoginWithEmailAccount, _ => OnEmailLoginRefused())));
    }

    /// <summary>
    /// Takes the pair that was sent, not the fields' present text, so the preferences match what
    /// the server accepted.
    /// </summary>
    private void OnEmailLogin(LoginResult result, string email, string password)
    {
        if (!this.Exists()) return;
        PlayFabId = result.PlayFabId;
        loginCanvas?.SetActive(false);
        var prefs = Prefs;
        prefs.SetString(PrefKeys.email_account, email);
        prefs.SetString(PrefKeys.password, password);
        prefs.SetString(PrefKeys.LoggedType, PrefKeys.EmailAccount);
        prefs.Save();
        // ApplyRecords does not copy the name and phone number, so they are read here, alongside
        // the token request; a failure is only logged.
        _backend!.GetUserData(new GetUserDataRequest { PlayFabId = PlayFabId }, data =>
        {
            var gm = GameManager.Instance;
            if (data.Data.TryGetValue(RecordKeys.PlayerName, out var name)) gm.nameMy = name.Value;
            if (data.Data.TryGetValue(RecordKeys.PhoneNumber, out var phone)) gm.phoneNumber = phone.Value;
        }, e => Log.Warn("Data updated error " + e.Error));
        World.FindObjectOfType<LoadingScreenManager>()?.ShowLoadingScreen();
        GetPhotonToken();
    }

    /// <summary>The server refused the address and password: every preference goes, the dialog shows the error.</summary>
    private void OnEmailLoginRefused()
    {
        // With the address still stored, LoginWithEmailAccount would resend the refused pair
        // instead of reading the form.
        Prefs.DeleteAll();
        if (loginInvalidEmailorPassword?.GetComponent<Quorrel.Engine.UI.Text>() is { } label) label.Value = InvalidEmailOrPasswordText;
        loginInvalidEmailorPassword?.SetActive(true);
        // An automatic login never showed the dialog: bring it up over the loading screens.
        loadingCanvas?.SetActive(false);
        splashCanvas?.SetActive(false);
        loginCanvas?.SetActive(false);
        idLoginDialog?.SetActive(true);
    }

    // ---- the common tail ----

    public void GetPhotonToken()
    {
        // An app id of spaces only trims to length 0 and so selects LocalRealtimeAppId.
        var appId = PhotonAppID.Trim() is { Length: > 0 } id ? id : LocalRealtimeAppId;
        WithBackend(b => b.GetPhotonAuthenticationToken(new GetPhotonAuthenticationTokenRequest { PhotonApplicationId = appId },
            result => OnPhotonAuthenticationSuccess(result.PhotonCustomAuthenticationToken),
            e => Failed(e, "Realtime token error", GetPhotonToken, refused => Notice("The game server refused the connection: " + refused.ErrorMessage))));
    }

    /// <summary>
    /// The id and token are handed over before the connection is opened; getPlayerDataRequest then
    /// leads on to the menu.
    /// </summary>
    private void OnPhotonAuthenticationSuccess(string token)
    {
        if (!this.Exists()) return;
        _realtime.Authenticate(PlayFabId, token);
        _realtime.ConnectUsingSettings();
        authToken = token;
        getPlayerDataRequest();
        connectToChat();
    }

    /// <summary>The backend title display name is the player's own id, so that others find the player's records from it.</summary>
    private void UpdateDisplayNameToId() =>
        _backend?.UpdateUserTitleDisplayName(new UpdateUserTitleDisplayNameRequest { DisplayName = PlayFabId },
            _ => LogOnly("Title Display name updated successfully"),
            e => Log.Warn("Title Display name updated error: " + e.Error));

    /// <summary>
    /// Public permission lets other players' games read these records. The done callback runs only
    /// after a successful write.
    /// </summary>
    private void WriteRecords(Dictionary<string, string?> records, Action? done = null) =>
        _backend?.UpdateUserData(new UpdateUserDataRequest { Data = records, Permission = UserDataPermission.Public },
            _ => { LogOnly("Data updated successfull "); done?.Invoke(); },
            e => Log.Warn("Data updated error " + e.Error));
}
