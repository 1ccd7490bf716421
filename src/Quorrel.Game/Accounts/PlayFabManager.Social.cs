/*
 * Signs a player in with a social access token, creating the backend account if needed, then
 * reconciles name and picture between game and backend. OnFacebookLogin handles the answer and
 * goes on to GetPhotonToken without waiting for the record callbacks.
 */
using Quorrel.Contracts.Backend;
using Quorrel.Contracts.Records;
using Quorrel.Engine;
using Quorrel.Game.State;

namespace Quorrel.Game.Accounts;

/// <summary>The backend login with the social network's access token, and the records of a social player.</summary>
public sealed partial class PlayFabManager
{
    public void LoginWithFacebook(string accessToken) =>
        WithBackend(b => b.LoginWithFacebook(new LoginWithFacebookRequest { TitleId = Title, AccessToken = accessToken, CreateAccount = true },
            OnFacebookLogin,
            e => Failed(e, "Facebook login failed:", () => LoginWithFacebook(accessToken), refused => Notice("The social login was refused: " + refused.ErrorMessage))));

    private void OnFacebookLogin(LoginResult result)
    {
        // The answer can arrive after the manager was destroyed, for instance by a log-out.
        if (!this.Exists()) return;
        PlayFabId = result.PlayFabId;
        var gm = GameManager.Instance;
        UpdateDisplayNameToId();
        if (result.NewlyCreated)
        {
            setInitNewAccountData();
            // ReadOpponent rejects an opponent whose records lack LoggedType, so a new account
            // needs it before its first match.
            WriteRecords(new Dictionary<string, string?>
            {
                [RecordKeys.LoggedType] = PrefKeys.Facebook,
                [RecordKeys.PlayerName] = gm.nameMy ?? "",
                [RecordKeys.PlayerAvatarUrl] = gm.avatarMyUrl ?? "",
            });
        }
        else
        {
            // An existing account keeps the name it has in the backend, whatever the network calls the player now.
            _backend!.GetUserData(new GetUserDataRequest { PlayFabId = PlayFabId }, data =>
            {
                // A missing or empty stored name leaves nameMy unchanged.
                if (data.Data.TryGetValue(RecordKeys.PlayerName, out var name) && name.Value is { Length: > 0 } stored) gm.nameMy = stored;
            }, e => Log.Warn("Data updated error " + e.Error));
            // The picture goes the other way: the current address overwrites the stored one, and a
            // null or empty address writes nothing.
            if (gm.avatarMyUrl is { Length: > 0 } picture) WriteRecords(new Dictionary<string, string?> { [RecordKeys.PlayerAvatarUrl] = picture });
        }
        fbManager?.showLoadingCanvas();
        GetPhotonToken();
    }
}
