using Quorrel.Engine;
using Quorrel.Engine.Platform;
using Quorrel.Engine.Rendering;
using Quorrel.Game.Friends;
using Quorrel.Game.State;
using Quorrel.Services.Backend;
using Quorrel.Services.Social;

namespace Quorrel.Game.Accounts;

/// <summary>
/// The social login: the browser sign-in with its loopback return, the stored access token for later starts,
/// and the Graph requests for the first name, the picture and the invitable friends.
/// </summary>
public sealed partial class FacebookManager
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(20) };

    private bool _signingIn;

    /// <summary>The network: a <see cref="SocialSettings"/> service when one names a provider, otherwise our own server's.</summary>
    private SocialSettings? Network =>
        World.Services.Get<SocialSettings>()
        ?? (World.Services.Get<BackendClientSettings>() is { } backend ? new SocialSettings { BaseAddress = new Uri(backend.BaseAddress, "/social/") } : null);

    private SocialProfile? Profile => Network is { } network ? new SocialProfile(network, Http) : null;

    /// <summary>Opens the network's sign-in page in the browser; the answer comes back to <see cref="AuthCallback"/>.</summary>
    private void StartSocialSignIn()
    {
        if (_signingIn) return;
        if (Network is not { } network)
        {
            // The game's own server is still starting: the sign-in follows once its address is known.
            StartRoutine(SignInWhenServerIsUp());
            return;
        }
        if (World.Services.Get<IUrlOpener>() is not { } browser)
        {
            NotificationManager.In(World)?.Show("No browser could be opened for the sign-in");
            return;
        }
        _signingIn = true;
        var context = SynchronizationContext.Current;
        var signIn = new SocialSignIn(network, Http);
        // A browser that does not open leaves the sign-in waiting: the player opens the address by hand, or gives up.
        var giveUp = new CancellationTokenSource();
        var addressDialog = SignInAddressDialog.In(World);
        if (addressDialog is not null) addressDialog.Cancelled += giveUp.Cancel;
        // The token kept from an earlier sign-in, even expired, lets a person from before passwords set one.
        var previous = AccountPreferences.Of(World).GetString(PrefKeys.facebook_access_token);
        _ = Task.Run(async () =>
        {
            string? token = null;
            try
            {
                token = await signIn.SignInAsync(url =>
                {
                    if (browser.Open(url.AbsoluteUri)) return Task.CompletedTask;
                    if (addressDialog is null) throw new InvalidOperationException("the browser did not open");
                    context?.Post(_ => { if (addressDialog.Exists()) addressDialog.Show(url.AbsoluteUri); }, null);
                    return Task.CompletedTask;
                }, giveUp.Token, previousToken: previous);
            }
            catch (Exception e) when (e is InvalidOperationException or HttpRequestException or System.Net.HttpListenerException or OperationCanceledException)
            {
                Quorrel.Engine.Platform.Log.Warn("The social sign-in failed: " + e.GetType().Name);
            }
            context?.Post(_ =>
            {
                if (addressDialog.Exists())
                {
                    addressDialog!.Cancelled -= giveUp.Cancel;
                    addressDialog.Hide();
                }
                giveUp.Dispose();
                AuthCallback(token);
            }, null);
        });
    }

    private System.Collections.IEnumerator SignInWhenServerIsUp()
    {
        _signingIn = true;
        yield return Polling.PollUntil(() => Network is not null, PlayFabManager.ServerWaitSeconds);
        _signingIn = false;
        if (Network is null)
        {
            NotificationManager.In(World)?.Show("No connection to the game server");
            yield break;
        }
        StartSocialSignIn();
    }

    /// <summary>The browser step's end: a token logs the player in, none leaves the login dialog as it is.</summary>
    public void AuthCallback(string? accessToken)
    {
        _signingIn = false;
        if (!this.Exists()) return;
        if (accessToken is null)
        {
            Log.Info("User cancelled login");
            return;
        }
        var prefs = AccountPreferences.Of(World);
        prefs.SetString(PrefKeys.LoggedType, PrefKeys.Facebook);
        prefs.SetString(PrefKeys.facebook_access_token, accessToken);
        prefs.Save();
        loginCanvas?.SetActive(false);
        idLoginDialog?.SetActive(false);
        splashCanvas?.SetActive(true);
        initSession();
    }

    /// <summary>A social session with the stored token: the name and the picture side by side; the picture's answer starts the backend login.</summary>
    private void StartFacebookSession()
    {
        var token = AccountPreferences.Of(World).GetString(PrefKeys.facebook_access_token);
        if (token.Length == 0 || Profile is null)
        {
            StartSocialSignIn();
            return;
        }
        LoggedIn = true;
        callApiToGetName(token);
        getMyProfilePicture(token);
    }

    public void callApiToGetName(string token) => Graph(SocialProfile.FirstNamePath, token, answer =>
    {
        if (answer.Json is { } json && json.TryGetProperty("first_name", out var name)) GameManager.Instance.nameMy = name.ToString();
    });

    public void getMyProfilePicture(string token) => Graph(SocialProfile.PicturePath, token, answer =>
    {
        if (answer.Unauthorized)
        {
            // The stored token expired: the player signs in through the browser again.
            LoggedIn = false;
            StartSocialSignIn();
            return;
        }
        if (answer.Json is not { } json)
        {
            Log.Info("Error retreiving image: " + answer.Error);
            return;
        }
        var url = SocialProfile.PictureUrl(json) ?? "";
        GameManager.Instance.avatarMyUrl = url;
        loadImageMy(url);
        playFabManager?.LoginWithFacebook(token);
    });

    /// <summary>Downloads the player's picture into <see cref="GameManager.avatarMy"/> (32 pixels per unit, pivot in the centre).</summary>
    public void loadImageMy(string url)
    {
        if (url.Length == 0) return;
        var downloader = World.Services.Get<ImageDownloader>() ?? new ImageDownloader(World.Log);
        var context = SynchronizationContext.Current;
        _ = Task.Run(async () =>
        {
            var picture = await downloader.DownloadAsync(url);
            if (picture is null) return;
            context?.Post(_ => ShowMyPicture(new Sprite(new Texture(picture.Width, picture.Height, picture.Rgba, "AvatarMy"), 32f)), null);
        });
    }

    /// <summary>The picture is the player's from now on; a menu already showing takes it at once.</summary>
    private static void ShowMyPicture(Sprite picture)
    {
        var gm = GameManager.Instance;
        gm.avatarMy = picture;
        if (gm.initMenuScript.Exists() && gm.initMenuScript is Menu.InitMenuScript { playerAvatar: { } avatar } && avatar.Exists()) avatar.Sprite = picture;
    }

    /// <summary>The invitable friends of the network, each added to the friends screen.</summary>
    public void getFacebookInvitableFriends()
    {
        var menu = GameManager.Instance.facebookFriendsMenu as FacebookFriendsMenu;
        var token = AccountPreferences.Of(World).GetString(PrefKeys.facebook_access_token);
        Graph(SocialProfile.InvitableFriendsPath, token, answer =>
        {
            if (!menu.Exists()) return;
            if (answer.Json is not { } json || !json.TryGetProperty("data", out var data) || data.ValueKind != System.Text.Json.JsonValueKind.Array)
            {
                Log.Info("Something went wrong. " + answer.Error + "  " + answer.Json);
                menu!.showFriends(null, null, null);
                return;
            }
            foreach (var friend in data.EnumerateArray())
                menu!.AddFacebookFriend(friend.TryGetProperty("name", out var n) ? n.ToString() : "", friend.TryGetProperty("id", out var i) ? i.ToString() : "",
                    SocialProfile.PictureUrl(friend) ?? "");
            menu!.showFriends(null, null, null);
        });
    }

    /// <summary>
    /// Invites a social friend with an application request; a request that the network delivered earns the
    /// invitation reward (the server pays it only for a request of this player that reached someone).
    /// </summary>
    public void InviteFriend(string id)
    {
        var token = AccountPreferences.Of(World).GetString(PrefKeys.facebook_access_token);
        Post("me/apprequests", token, new() { ["to"] = id, ["message"] = StaticStrings.facebookInviteMessage }, answer =>
        {
            if (answer.Json is not { } json || !json.TryGetProperty("request", out var request) || request.GetString() is not { Length: > 0 } sent)
            {
                Log.Info("The invitation was not sent: " + answer.Error);
                return;
            }
            Log.Info("The invitation was sent");
            playFabManager?.ClaimInviteReward(sent, coins => NotificationManager.In(World)?.Show($"+{coins} coins for the invitation"),
                refused => NotificationManager.In(World)?.Show(refused));
        });
    }

    /// <summary>Shares the game's link on the player's feed; the recorded share earns the share reward.</summary>
    public void ShareLink(string link, Action<long>? credited = null)
    {
        var token = AccountPreferences.Of(World).GetString(PrefKeys.facebook_access_token);
        Post("me/feed", token, new() { ["link"] = link }, answer =>
        {
            if (answer.Json is not { } json || !json.TryGetProperty("id", out var post) || post.GetString() is not { Length: > 0 } shared)
            {
                Log.Info("The link was not shared: " + answer.Error);
                return;
            }
            playFabManager?.ClaimShareReward(shared, coins => { credited?.Invoke(coins); NotificationManager.In(World)?.Show($"+{coins} coins for sharing"); },
                refused => NotificationManager.In(World)?.Show(refused));
        });
    }

    private void Post(string path, string token, Dictionary<string, string> form, Action<SocialProfile.Answer> onAnswer)
    {
        if (Profile is not { } profile || token.Length == 0) return;
        var context = SynchronizationContext.Current;
        _ = Task.Run(async () =>
        {
            var answer = await profile.PostAsync(path, token, form);
            context?.Post(_ => { if (this.Exists()) onAnswer(answer); }, null);
        });
    }

    private void Graph(string path, string token, Action<SocialProfile.Answer> onAnswer)
    {
        if (Profile is not { } profile) return;
        var context = SynchronizationContext.Current;
        _ = Task.Run(async () =>
        {
            var answer = await profile.GetAsync(path, token);
            context?.Post(_ => { if (this.Exists()) onAnswer(answer); }, null);
        });
    }
}
