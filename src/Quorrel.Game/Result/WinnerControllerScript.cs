using Quorrel.Contracts.Records;
using Quorrel.Engine;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;
using Quorrel.Game.Accounts;
using Quorrel.Game.Match;
using Quorrel.Game.Menu;
using Quorrel.Game.Online;
using Quorrel.Game.Shot;
using Quorrel.Game.State;

namespace Quorrel.Game.Result;

/// <summary>
/// The result screen of an online match: both players, the winner's prize (claimed from the server, which
/// pays only the winner it recorded), quick messages, the rematch handshake in the same room and the way
/// back to the menu. A second copy runs in the online game scene with <see cref="isGameScene"/> set: there it
/// only offers the quick messages, and both bubbles hide again a few seconds after their last message.
/// </summary>
public sealed class WinnerControllerScript : Behaviour
{
    public GameObject? myObject;
    public GameObject? opponentObject;
    public GameObject? shareButton;
    public bool isGameScene;
    public Image? myImage;
    public Image? oppoImage;
    public Text? myName;
    public Text? oppoText;
    public Text? myRatingText;
    public Text? oppoRatingText;
    public GameObject? myMessageBubble;
    public GameObject? oppoMessageBubble;
    public GameObject? rematchButton;
    public GameObject? ChatMessagesList;
    public GameObject? ChatMessagesObject;
    /// <summary>Makes one message button in the list: its text and what a click does.</summary>
    public Action<string, Action>? messageButton;
    public Text? prizeText;
    public Text? reardShareText;
    public GameObject? winnerBadgeMy;
    public GameObject? winnerBadgeOpponent;
    public List<AudioSource> audioSources = new();

    public bool rematchRequest;
    public bool sentRematch;
    public bool messageDialogVisible;
    public int prizeCoins;

    /// <summary>How long a bubble stays up in the game scene after its last message.</summary>
    public const float GameSceneBubbleSeconds = 6.0f;

    private IRoomEventChannel? _channel;
    private static GameManager Gm => GameManager.Instance;

    protected override void Awake()
    {
        _channel = Gm.roomChannel;
        _channel?.AddCallback(OnEvent);
    }

    protected override void OnDestroy() => removeOnEventCall();

    public void removeOnEventCall()
    {
        _channel?.RemoveCallback(OnEvent);
        _channel = null;
    }

    protected override void Start()
    {
        var gm = Gm;
        if (isGameScene)
        {
            gm.playerDisconnected = false;
            BuildMessageButtons();
            return;
        }
        if (gm.playerDisconnected)
        {
            gm.playerDisconnected = false;
            rematchButton?.SetActive(false);
        }
        gm.playfabManager?.SetKeepAliveInBackground(0);
        if (gm.coinsCount < gm.payoutCoins) rematchButton?.SetActive(false);
        if (reardShareText is not null) reardShareText.Value = "+" + StaticStrings.rewardCoinsForShareViaFacebook;
        if (AccountPreferences.Of(World).GetString(PrefKeys.LoggedType) != PrefKeys.Facebook) shareButton?.SetActive(false);
        rematchRequest = false;
        sentRematch = false;
        prizeCoins = 0;
        if (!gm.iWon)
        {
            winnerBadgeOpponent?.SetActive(true);
            Play(1);
        }
        else
        {
            winnerBadgeMy?.SetActive(true);
            Play(0);
            prizeCoins = PrizeFor(gm.payoutCoins);
            Log.Info("Coins:" + prizeCoins);
            gm.playfabManager?.ClaimPrize(_ => { }, refused => NotificationManager.In(World)?.Show(refused));
        }
        if (gm.avatarMy is not null && myImage is not null) myImage.Sprite = gm.avatarMy;
        if (gm.avatarOpponent is not null && oppoImage is not null) oppoImage.Sprite = gm.avatarOpponent;
        if (myName is not null) myName.Value = gm.nameMy ?? "";
        if (oppoText is not null) oppoText.Value = gm.nameOpponent ?? "";
        if (prizeText is not null) prizeText.Value = ShortCoinFormat.Format(prizeCoins);
        ShowRatingChanges();
        BuildMessageButtons();
    }

    /// <summary>Both players' ratings after the match and the change it made ("Rating 1512 (+12)"), read from the server.</summary>
    private void ShowRatingChanges()
    {
        if (Gm.playfabManager is not PlayFabManager { stakedMatch: { } match } manager) return;
        manager.ReadMatchRatings(match, changes =>
        {
            if (!this.Exists()) return;
            foreach (var change in changes)
            {
                var line = change.PlayerId == manager.PlayFabId ? myRatingText : oppoRatingText;
                if (line is not null) line.Value = RatingChangeLabel(change.After, change.Change);
            }
        });
    }

    /// <summary>How a rating after a match reads on the result screen.</summary>
    public static string RatingChangeLabel(int rating, int change) => InitMenuScript.RatingLabel(rating) + " (" + RatingAnswers.Change(change) + ")";

    /// <summary>The winner's prize for a stake, as the catalogue (and so the server) reckons it.</summary>
    public static int PrizeFor(int stake) => (int)GameCatalogue.Shared.PrizeFor(stake);

    /// <summary>The free messages, then those of each owned pack of the catalogue in pack order.</summary>
    public static IEnumerable<string> QuickMessages(string? ownedChats)
    {
        foreach (var text in StaticStrings.chatMessages) yield return text;
        foreach (var pack in GameCatalogue.Shared.ChatPacks.OrderBy(p => p.Index))
            if (ItemList.Contains(ownedChats, pack.Index))
                foreach (var text in pack.Messages) yield return text;
    }

    private void BuildMessageButtons()
    {
        if (messageButton is null) return;
        foreach (var text in QuickMessages(Gm.ownedChats)) messageButton(text, () => sendMessage(text));
    }

    public void sendMessageButton()
    {
        messageDialogVisible = !messageDialogVisible;
        ChatMessagesObject?.SetActive(messageDialogVisible);
    }

    public void sendMessage(string text)
    {
        Log.Info("Button Clicked " + text);
        RoomEventSender.Send(RoomEventCode.QuickMessage, text);
        ChatMessagesObject?.SetActive(false);
        messageDialogVisible = false;
        if (!isGameScene) return;
        ShowBubble(myMessageBubble, text);
        HideLater(nameof(hideMyMessageBubble));
    }

    /// <summary>A newer message restarts the wait.</summary>
    private void HideLater(string hide)
    {
        CancelInvoke(hide);
        Invoke(hide, GameSceneBubbleSeconds);
    }

    public void sendRematchRequest()
    {
        Log.Info("Send message");
        RoomEventSender.Send(RoomEventCode.RematchRequest, 1);
        rematchButton?.SetActive(false);
        if (!rematchRequest)
        {
            sentRematch = true;
            ShowBubble(myMessageBubble, StaticStrings.IWantPlayAgain);
            return;
        }
        StartRematch();
    }

    private void StartRematch()
    {
        Gm.resetAllData();
        removeOnEventCall();
        World.Scenes.LoadScene(SceneNames.GameScene);
    }

    public void loadMenuScene()
    {
        var gm = Gm;
        World.Scenes.LoadScene(SceneNames.Menu);
        Log.Info("Timeout 6");
        gm.playfabManager?.SetKeepAliveInBackground(0);
        RoomEventSender.Send(RoomEventCode.LeftToMenu, 1);
        removeOnEventCall();
        if (gm.cueController.Exists()) gm.cueController!.removeOnEventCall();
        gm.playfabManager?.LeaveRoom();
        if (gm.playfabManager is { } manager) manager.roomOwner = false;
        gm.roomOwner = false;
        gm.resetAllData();
    }

    /// <summary>The share reward, for players logged in with a social account.</summary>
    public void share()
    {
        if (AccountPreferences.Of(World).GetString(PrefKeys.LoggedType) != PrefKeys.Facebook) return;
        // The reward is paid for the post the social network records, so the link is shared first.
        if (Gm.facebookManager is FacebookManager facebook)
            facebook.ShareLink(StaticStrings.facebookShareLinkAndroid, _ => Log.Info("ShareLink success!"));
    }

    public void hideOppoMessageBubble() => oppoMessageBubble?.SetActive(false);
    public void hideMyMessageBubble() => myMessageBubble?.SetActive(false);

    public void OnEvent(RoomEvent e)
    {
        Log.Info("Received message");
        switch (e.Code, e.Content)
        {
            case (RoomEventCode.QuickMessage, string text):
                Log.Info("INDEX: " + text);
                ShowBubble(oppoMessageBubble, text);
                if (isGameScene) HideLater(nameof(hideOppoMessageBubble));
                break;
            case (RoomEventCode.LeftToMenu, _):
                rematchButton?.SetActive(false);
                ShowBubble(oppoMessageBubble, StaticStrings.cantPlayRightNow);
                break;
            case (RoomEventCode.RematchRequest, _) when !sentRematch:
                rematchRequest = true;
                if (Gm.coinsCount >= Gm.payoutCoins) ShowBubble(oppoMessageBubble, StaticStrings.IWantPlayAgain);
                break;
            case (RoomEventCode.RematchRequest, _):
                StartRematch();
                break;
        }
    }

    private static void ShowBubble(GameObject? bubble, string text)
    {
        if (bubble is null) return;
        bubble.SetActive(true);
        // The result screen's bubbles are canvas panels, the game scene's are pictures in the world.
        var label = bubble.GetComponentInChildren<Text>(includeInactive: true);
        if (label is not null) label.Value = text;
        var worldLabel = bubble.GetComponentInChildren<TextMesh>(includeInactive: true);
        if (worldLabel is not null) worldLabel.Text = text;
    }

    private void Play(int index)
    {
        if (index < audioSources.Count) audioSources[index].Play();
    }
}
