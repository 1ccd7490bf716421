using Quorrel.Engine;
using Quorrel.Engine.UI;
using Quorrel.Game.Accounts;
using Quorrel.Game.Online;
using Quorrel.Game.Opponent;
using Quorrel.Game.Payments;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;

namespace Quorrel.Game.Menu;

/// <summary>
/// The main menu: registers its screens in <see cref="GameManager"/>, shows the player's name, picture and
/// coins, and runs the menu's buttons: offline play, the table screen, quick game, the name change, the
/// log-out, the shops and the rewarded clip.
/// </summary>
public sealed class InitMenuScript : Behaviour
{
    public Text? playerName;
    public Text? videoRewardText;
    public Image? playerAvatar;
    public SetMyData? matchPlayer;
    public GameObject? backButtonMatchPlayers;
    public GameObject? MatchPlayersCanvas;
    public GameObject? menuCanvas;
    public GameObject? tablesCanvas;
    public GameObject? gameTitle;
    public GameObject? changeDialog;
    public InputField? inputNewName;
    public Text? tooShortText;
    public Text? coinsText;
    public GameObject? coinsTab;
    public GameObject? dialog;
    public GameObject? cueShop;
    public GameObject? chatShop;
    public RewardedClip? rewardedClip;
    public Friends.FacebookFriendsMenu? friendsMenu;
    public Text? ratingText;
    public MatchHistoryScreen? history;

    private PlayFabManager? Manager => GameManager.Instance.playfabManager as PlayFabManager;

    protected override void Start()
    {
        var gm = GameManager.Instance;
        gm.dialog = dialog;
        gm.matchPlayerObject = matchPlayer?.GameObject;
        gm.backButtonMatchPlayers = backButtonMatchPlayers;
        gm.MatchPlayersCanvas = MatchPlayersCanvas;
        gm.coinsTextMenu = coinsText?.GameObject;
        gm.initMenuScript = this;
        gm.facebookFriendsMenu = friendsMenu;

        if (videoRewardText is not null) videoRewardText.Value = "+" + StaticStrings.rewardForVideoAd;
        if (playerName is not null) playerName.Value = gm.nameMy ?? "";
        if (gm.avatarMy is not null && playerAvatar is not null) playerAvatar.Sprite = gm.avatarMy;
        CoinTexts.UpdateAll();
        if (StaticStrings.hideCoinsTabInShop) coinsTab?.SetActive(false);
        // Back from a match or a payment elsewhere: the balance shown is the server's.
        Manager?.RefreshBalance();
        Manager?.SetKeepAliveInBackground(0);
        ShowRating();
        // Back from watching a friend: the friends screen again, where the watch began.
        if (gm.openFriendsOnMenu)
        {
            gm.openFriendsOnMenu = false;
            showFacebookFriends();
        }
    }

    /// <summary>
    /// The player's rating, read from the server (it moves only at the end of an online match). Back from a match,
    /// the server may still be ending it (a leave reaches it beside the menu's question): the rating is read once
    /// that match has ended.
    /// </summary>
    private void ShowRating()
    {
        if (Manager is not { PlayFabId.Length: > 0 } manager) return;
        void ReadOwn() => manager.ReadRatings([manager.PlayFabId], standings =>
        {
            if (ratingText.Exists() && standings.FirstOrDefault(s => s.PlayerId == manager.PlayFabId) is { } own) ratingText!.Value = RatingLabel(own.Rating);
        });
        if (manager.stakedMatch is { } match) manager.ReadMatchRatings(match, _ => ReadOwn(), ReadOwn);
        else ReadOwn();
    }

    /// <summary>How a rating reads beside a name.</summary>
    public static string RatingLabel(int rating) => "Rating " + rating.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The history button: the player's last finished online matches.</summary>
    public void showHistory() => history?.Open();

    public void playOffline()
    {
        ComputerMatch.Stop(World);
        OfflineMatch.Start(World, 0);
    }

    /// <summary>An offline match in which the computer plays the second seat at <paramref name="level"/>.</summary>
    public void playComputer(ComputerLevel level) => ComputerMatch.Start(World, level);

    /// <summary>The friends button: the friends screen, filled from the backend's friends list.</summary>
    public void showFacebookFriends()
    {
        if (Manager is { } manager) manager.GetPlayfabFriends();
        else NotificationManager.In(World)?.Show("Friends need a login");
    }

    public void showSelectTableScene(bool challengeFriend)
    {
        if (!challengeFriend) GameManager.Instance.inviteFriendActivated = false;
        menuCanvas?.SetActive(false);
        tablesCanvas?.SetActive(true);
        gameTitle?.SetActive(false);
    }

    public void backToMenuFromTableSelect()
    {
        tablesCanvas?.SetActive(false);
        menuCanvas?.SetActive(true);
        gameTitle?.SetActive(true);
    }

    public void startQuickGame() => StartQuickGame(World, matchPlayer);

    /// <summary>
    /// Matchmaking for the table chosen: the pre-match screen <paramref name="screen"/> opens, with its back button,
    /// when a realtime service is there; without a login a notice says online play needs one.
    /// </summary>
    internal static void StartQuickGame(World world, SetMyData? screen)
    {
        if (GameManager.Of(world).playfabManager is not PlayFabManager manager)
        {
            NotificationManager.In(world)?.Show("Online play needs a login");
            return;
        }
        if (manager.Realtime.IsAvailable)
        {
            screen?.MatchPlayer();
            screen?.setBackButton(true);
        }
        manager.JoinRoomAndStartGame();
    }

    public void startQuickGameTableNumer(int tableNumer, int fee)
    {
        GameManager.Instance.payoutCoins = fee;
        GameManager.Instance.tableNumber = tableNumer;
        startQuickGame();
    }

    public void showChangeDialog()
    {
        tooShortText?.GameObject.SetActive(false);
        inputNewName?.SetTextWithoutNotify(GameManager.Instance.nameMy ?? "");
        changeDialog?.SetActive(true);
    }

    public void closeChangeDialog() => changeDialog?.SetActive(false);

    public void changeUserName()
    {
        var name = inputNewName?.Text ?? "";
        if (PlayerNameRules.Problem(name) is { } problem)
        {
            if (tooShortText is not null)
            {
                tooShortText.Value = problem;
                tooShortText.GameObject.SetActive(true);
            }
            return;
        }
        changeDialog?.SetActive(false);
        if (Manager is not { } manager)
        {
            NotificationManager.In(World)?.Show("You are not logged in");
            return;
        }
        manager.ChangePlayerName(name, () =>
        {
            if (playerName.Exists()) playerName!.Value = name;
        }, refused => NotificationManager.In(World)?.Show("The name was not changed: " + refused));
    }

    public void switchUser() => PlayFabManager.LogOut(World);

    /// <summary>The finance screen: the balance, buying coins by mobile money and selling them back.</summary>
    public void showCoinsScreen()
    {
        if (_finance.Exists()) return;
        _finance = FinanceScreen.Open(World);
        // The finance screen writes its own balance label; the menu's follows the same reads.
        _finance.Client.CoinsRefreshed += CoinTexts.updateCoinsTextMenu;
        _finance.Phone.Changed += digits =>
        {
            var prefs = AccountPreferences.Of(World);
            prefs.SetString(PrefKeys.PhoneNumber, digits);
            prefs.Save();
        };
        _finance.Closed += () =>
        {
            _finance = null;
            CoinTexts.UpdateAll();
            Manager?.RefreshBalance();
        };
    }

    public void hideCoinsScreen()
    {
        if (_finance.Exists()) _finance!.Close();
    }

    private FinanceScreen? _finance;
    public void closeDialog() => dialog?.SetActive(false);
    public void showCueShop() => cueShop?.SetActive(true);
    public void hideCueShop() => cueShop?.SetActive(false);
    public void showChatShop() => chatShop?.SetActive(true);
    public void hideChatShop() => chatShop?.SetActive(false);

    /// <summary>Plays the rewarded clip; its end reports to <see cref="HandleShowResult"/>.</summary>
    public void watchRewardedClip()
    {
        dialog?.SetActive(false);
        rewardedClip?.Play(HandleShowResult);
    }

    public void HandleShowResult(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Failed:
                Log.Info("The ad failed to be shown.");
                break;
            case ShowResult.Skipped:
                Log.Info("The ad was skipped before reaching the end.");
                break;
            case ShowResult.Finished:
                Log.Info("The ad was successfully shown.");
                if (Manager is not { } manager)
                {
                    NotificationManager.In(World)?.Show("Rewards need a login");
                    break;
                }
                manager.ClaimReward("video", coins => NotificationManager.In(World)?.Show($"+{coins} coins for watching"),
                    refused => NotificationManager.In(World)?.Show(refused));
                break;
        }
    }
}
