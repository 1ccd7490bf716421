using System.Collections;
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;
using Quorrel.Game.Accounts;
using Quorrel.Game.Online;
using Quorrel.Game.State;

namespace Quorrel.Game.Menu;

/// <summary>
/// The pre-match screen: the player's own panel, a reel of player pictures that spins while the room service
/// looks for an opponent and slows onto the opponent's, the two stakes counting into the pot, then the ready
/// event 199. It reports the player's own pause and resume (141, 142), shows the opponent's pause as a
/// count-down, and gives up when the opponent goes away.
/// </summary>
public sealed class ControlAvatars : Behaviour, IPreMatchScreen
{
    /// <summary>Seconds of searching before the long-wait notice shows.</summary>
    public const float LongWaitSeconds = 30f;
    /// <summary>Reel pictures further than this from the window's middle are out of sight (inside the opponent's frame).</summary>
    public const float ReelWindow = 150f;

    public const string SearchingTitle = "Looking for an opponent";
    public const string FoundTitle = "Opponent found";
    public const string CancelledTitle = "No game this time";
    public const string LongSearchText = "Finding an opponent takes longer than usual. You can keep waiting or cancel.";

    /// <summary>The title while a friend is asked, or is expected in the private room.</summary>
    public static string WaitingTitle(string friend) => "Waiting for " + friend;

    /// <summary>The title once the invited friend has accepted and the game is being set up.</summary>
    public static string AcceptedTitle(string friend) => friend + " accepted: starting the game";

    // ---- scene ----
    public List<Sprite> sprites = new();
    public List<RectTransform> avatars = new();
    public float pictureSize = 220f;
    public int addAvatars = 10;
    public float speed = 40f;
    public Sprite? noAvatarSprite;
    public Text? opponentNameText;
    public Text? myRatingText;
    public Text? opponentRatingText;
    public Text? titleText;
    public Text? longTimeText;
    public GameObject? cancelGameButton;
    public GameObject? matchPlayersCanvas;
    public GameObject? stakes;
    public RectTransform? rightCoins;
    public RectTransform? leftCoins;
    public RectTransform? centerCoins;
    public Text? myPayoutCoins;
    public Text? oppontentPayoutCoins;
    public Text? centerPayoutCoins;
    public Image? myCoinImage;
    public Image? oppontentCoinImage;
    public GameObject? cantPlayNowOppo;
    public GameObject? longTimeMessage;
    public GameObject? messageBubble;
    public Text? messageBubbleText;
    public List<AudioSource> audioSources = new();

    // ---- start places ----
    public float rightCoinsPos = 500f;
    public float leftCoinsPos = -500f;
    public float centerCoinsPos = -550f;

    // ---- state ----
    public RectTransform? lastAvatar;
    public RectTransform? OpponentAvatar;
    public Sprite? restoreSprite;
    public bool foundPlayer { get; set; }
    public bool playerRejected { get; set; }
    public float speed1;
    public float waitingOpponentTime;
    public bool opponentActive = true;
    public bool changedAvatar;
    public bool startedGame;

    private static GameManager Gm => GameManager.Instance;
    private static PlayFabManager? Manager => Gm.playfabManager as PlayFabManager;
    /// <summary>
    /// False also when there is no manager, room service or current room, because comparing a null
    /// count gives false.
    /// </summary>
    private static bool RoomHasTwo => Manager?.Rooms?.CurrentRoom?.PlayerCount >= 2;

    protected override void Awake()
    {
        Gm.controlAvatars = this;
        speed1 = speed;
    }

    protected override void Start() => Gm.controlAvatars = this;

    /// <summary>Prepares the screen for a new search.</summary>
    public void ResetValues()
    {
        Gm.controlAvatars = this;
        StopAllRoutines();
        CancelInvoke();
        opponentActive = true;
        longTimeMessage?.SetActive(false);
        Log.Info("Timeout BIG");
        Invoke(nameof(showLongTimeMessage), LongWaitSeconds);
        Gm.playfabManager?.SetKeepAliveInBackground(StaticStrings.photonDisconnectTimeout);
        Log.Info("TIMEOUT: " + StaticStrings.photonDisconnectTimeout);

        if (rightCoins is not null) rightCoins.AnchoredPosition = new Vector2(rightCoinsPos, rightCoins.AnchoredPosition.Y);
        if (leftCoins is not null) leftCoins.AnchoredPosition = new Vector2(leftCoinsPos, leftCoins.AnchoredPosition.Y);
        if (centerCoins is not null) centerCoins.AnchoredPosition = new Vector2(centerCoins.AnchoredPosition.X, centerCoinsPos);
        SetAlpha(myCoinImage, 1);
        SetAlpha(oppontentCoinImage, 1);

        speed1 = speed;
        if (opponentNameText is not null) opponentNameText.Value = "";
        if (opponentRatingText is not null) opponentRatingText.Value = "";
        ShowRating(Manager?.PlayFabId, myRatingText);
        ShowTitle(SearchingTitle, LongSearchText);
        startedGame = false;
        foundPlayer = false;
        if (OpponentAvatar?.GetComponent<Image>() is { } opponentPicture) opponentPicture.Sprite = restoreSprite;
        OpponentAvatar = null;
        playerRejected = false;
        changedAvatar = false;
        for (var i = 0; i < avatars.Count; i++)
        {
            avatars[i].GameObject.SetActive(true);
            avatars[i].AnchoredPosition = new Vector2(0, i * pictureSize);
        }
        lastAvatar = avatars.Count > 0 ? avatars[^1] : null;
        stakes?.SetActive(false);
        cantPlayNowOppo?.SetActive(false);
        messageBubble?.SetActive(false);
        matchPlayersCanvas?.SetActive(true);
        cancelGameButton?.SetActive(true);
        Gm.readyToAnimateCoins = false;
    }

    protected override void Update()
    {
        if (startedGame || avatars.Count == 0 || lastAvatar is null) return;
        if (foundPlayer)
        {
            // With the default speed of 40 each frame takes off 0.2, down to about 3, so the reel
            // creeps on until the opponent's picture arrives instead of stopping short.
            if (speed1 > 3.0f) speed1 -= speed / 200;
            // At 70 % of the base speed, 28 by default and some 60 frames after the find, the top
            // picture of the stack becomes the opponent's. changedAvatar lets this happen once per
            // search, since lastAvatar changes with every wrap and a second pass would move the
            // target and overwrite restoreSprite.
            if (speed1 < 0.7f * speed && !changedAvatar)
            {
                changedAvatar = true;
                OpponentAvatar = lastAvatar;
                var picture = OpponentAvatar.GetComponent<Image>();
                restoreSprite = picture?.Sprite;
                if (picture is not null) picture.Sprite = Gm.avatarOpponent ?? noAvatarSprite;
            }
            if (speed1 <= 0) speed1 = speed / 100;
        }
        // Tested before moving, so the picture may have gone a little past the middle in the last
        // frame; StopReel sets it to exactly zero.
        if (OpponentAvatar is not null && OpponentAvatar.AnchoredPosition.Y <= 0)
        {
            StopReel();
            return;
        }
        for (var i = 0; i < avatars.Count; i++)
        {
            var picture = avatars[i];
            var y = picture.AnchoredPosition.Y - speed1;
            if (y < -ReelWindow - pictureSize / 2)
            {
                // The wrapped picture goes one picture height above the current top. For index 0
                // the top one has not moved yet in this pass, so speed1 is taken off to match: a
                // top at 1980 and a speed of 40 give 2160, and the top then moves to 1940, leaving
                // 220 between them. For higher indices the top has already moved.
                y = lastAvatar.AnchoredPosition.Y + pictureSize - (i == 0 ? speed1 : 0);
                lastAvatar = picture;
                Play(0);
            }
            picture.AnchoredPosition = new Vector2(0, y);
            picture.GameObject.SetActive(MathF.Abs(y) < ReelWindow);
        }
    }

    /// <summary>A player's rating under their name, as the server keeps it.</summary>
    private void ShowRating(string? player, Text? line)
    {
        if (player is not { Length: > 0 } || line is null || Manager is not { } manager) return;
        manager.ReadRatings([player], standings =>
        {
            if (line.Exists() && standings.FirstOrDefault(s => s.PlayerId == player) is { } standing) line.Value = InitMenuScript.RatingLabel(standing.Rating);
        });
    }

    /// <summary>The reel has reached the opponent's picture: the stakes start, or the screen gives up.</summary>
    private void StopReel()
    {
        speed1 = 0;
        foreach (var picture in avatars) picture.GameObject.SetActive(false);
        Play(1);
        OpponentAvatar!.GameObject.SetActive(true);
        OpponentAvatar.AnchoredPosition = Vector2.Zero;
        if (opponentNameText is not null) opponentNameText.Value = Gm.nameOpponent ?? "";
        ShowRating(Manager?.Rooms?.OpponentUserId, opponentRatingText);
        startedGame = true;
        cancelGameButton?.SetActive(false);
        if (!RoomHasTwo || playerRejected) playerDisconnected();
        else
        {
            ShowTitle(FoundTitle);
            coinsAnimate();
            StartRoutine(countDownCoins(Gm.payoutCoins));
        }
        Gm.readyToAnimateCoins = true;
    }

    public void coinsAnimate()
    {
        stakes?.SetActive(true);
        SetAlpha(myCoinImage, 1);
        SetAlpha(oppontentCoinImage, 1);
        SetAlpha(myPayoutCoins, 1);
        SetAlpha(oppontentPayoutCoins, 1);
        var stake = ShortCoinFormat.Format(Gm.payoutCoins);
        if (myPayoutCoins is not null) myPayoutCoins.Value = stake;
        if (oppontentPayoutCoins is not null) oppontentPayoutCoins.Value = stake;
        if (centerPayoutCoins is not null) centerPayoutCoins.Value = "0";
    }

    /// <summary>The two stakes count down into the pot over fifty steps, then the player is ready.</summary>
    public IEnumerator countDownCoins(int count)
    {
        Log.Info("STAET");
        Log.Info("END");
        var current = count;
        var pot = 0;
        // Whole-number step: a stake of 2500 gives 50, so after fifty steps the stake is 0 and the
        // pot 5000.
        var step = count / 50;
        yield return new WaitForSeconds(2.0f);
        Play(2);
        for (var i = 0; i < 50; i++)
        {
            var alpha = 1 - 0.02f * (i + 1);
            SetAlpha(myPayoutCoins, alpha);
            SetAlpha(oppontentPayoutCoins, alpha);
            SetAlpha(myCoinImage, alpha);
            SetAlpha(oppontentCoinImage, alpha);
            current -= step;
            pot += 2 * step;
            var stakeText = ShortCoinFormat.CountingStake(current, count);
            if (myPayoutCoins is not null) myPayoutCoins.Value = stakeText;
            if (oppontentPayoutCoins is not null) oppontentPayoutCoins.Value = stakeText;
            if (centerPayoutCoins is not null) centerPayoutCoins.Value = ShortCoinFormat.CountingPot(pot);
            if (current > 0) yield return new WaitForSeconds(0.04f);
        }
        if (centerPayoutCoins is not null && ShortCoinFormat.IsWholeThousandsOrMillions(pot)) centerPayoutCoins.Value = ShortCoinFormat.Format(pot);
        for (var i = 1; i <= 20; i++)
        {
            SetAlpha(myCoinImage, 1 - 0.05f * i);
            yield return new WaitForSeconds(0.01f);
        }
        startGame();
    }

    /// <summary>The count-down has ended: ready, with the own cue and its time attribute.</summary>
    public void startGame()
    {
        if (Manager is { } manager)
        {
            manager.imReady = true;
            // The routine runs on the manager, not on this screen, so StopAllRoutines here does
            // not end it; playerDisconnected only takes back imReady.
            manager.StartRoutine(manager.waitAndStartGame());
        }
        RoomEventSender.Send(RoomEventCode.ReadyWithCue, Scenes.MenuSceneBuilder.Invariant(Gm.cueIndex) + "-" + Scenes.MenuSceneBuilder.Invariant(Gm.cueTime));
        if (!RoomHasTwo) playerDisconnected();
    }

    /// <summary>The opponent went away: the stakes stop, a notice shows, the room is left, and 5 s later the screen closes.</summary>
    public void playerDisconnected()
    {
        StopAllRoutines();
        CancelInvoke();
        ShowTitle(CancelledTitle);
        stakes?.SetActive(false);
        cantPlayNowOppo?.SetActive(true);
        if (Manager is { } manager) manager.imReady = false;
        Gm.playfabManager?.LeaveRoom();
        Invoke(nameof(cancelGame), 5.0f);
    }

    /// <summary>The server made no match (a stake could not be paid): the screen gives the game up as it does for an opponent gone.</summary>
    public void NoMatch()
    {
        playerRejected = true;
        if (Gm.readyToAnimateCoins) playerDisconnected();
    }

    public void cancelGame()
    {
        cantPlayNowOppo?.SetActive(false);
        matchPlayersCanvas?.SetActive(false);
        Gm.playfabManager?.SetKeepAliveInBackground(0);
        Log.Info("Timeout 1");
    }

    public void cancelMatching() => cancelGameInvoke();

    /// <summary>The cancel button: alone in the room, leave it and close the screen.</summary>
    public void cancelGameInvoke()
    {
        var rooms = Manager?.Rooms;
        var count = rooms?.CurrentRoom?.PlayerCount ?? 0;
        Log.Info("Length: " + count);
        Log.Info("In Room: " + (rooms?.InRoom == true));
        Log.Info("Player Count: " + count);
        // An invitation still waiting for its answer is withdrawn with the screen.
        Manager?.WithdrawInvitation();
        CancelInvoke();
        StopAllRoutines();
        if (count == 1)
        {
            Gm.playfabManager?.LeaveRoom();
            matchPlayersCanvas?.SetActive(false);
            Gm.playfabManager?.SetKeepAliveInBackground(0);
            if (Manager is { } m) m.imReady = false;
            cancelGameButton?.SetActive(false);
        }
        else
        {
            Log.Info("Not in a valid state to cancel matching.");
            // In a room of two, or still searching: the client gives a search up as it leaves a room.
            Gm.playfabManager?.LeaveRoom();
            cancelGameButton?.SetActive(true);
            matchPlayersCanvas?.SetActive(false);
            if (Manager is { } m) m.imReady = false;
        }
    }

    /// <summary>The screen waits for a friend rather than searching: <paramref name="friend"/> is asked, or expected in the room.</summary>
    public void WaitFor(string friend) => ShowTitle(WaitingTitle(friend), friend + " has not answered yet. You can keep waiting or cancel.");

    /// <summary>The friend accepted the invitation: the private room follows, with no way back now.</summary>
    public void FriendAccepted(string friend)
    {
        ShowTitle(AcceptedTitle(friend));
        cancelGameButton?.SetActive(false);
    }

    /// <summary>The wait for a friend ended without a game (a refusal, too few coins): the screen closes.</summary>
    public void CloseWaiting()
    {
        StopAllRoutines();
        CancelInvoke();
        matchPlayersCanvas?.SetActive(false);
        Gm.playfabManager?.SetKeepAliveInBackground(0);
    }

    private void ShowTitle(string title, string? longWait = null)
    {
        if (titleText is not null) titleText.Value = title;
        if (longWait is not null && longTimeText is not null) longTimeText.Value = longWait;
    }

    public void showLongTimeMessage()
    {
        // The call set up by ResetValues can still fire after an opponent was found or the screen
        // closed, so both are tested.
        if (!foundPlayer && matchPlayersCanvas is { ActiveInHierarchy: true }) longTimeMessage?.SetActive(true);
    }

    public void hideLongTimeMessage() => longTimeMessage?.SetActive(false);

    public void hideMessageBubble() => messageBubble?.SetActive(false);

    /// <summary>The opponent's game went to the background (event 141): the waiting count-down.</summary>
    public void OnOpponentPaused()
    {
        waitingOpponentTime = StaticStrings.photonDisconnectTimeout;
        opponentActive = false;
        if (messageBubbleText is not null) messageBubbleText.Value = StaticStrings.WaitingForOpponentWithTimeout;
        messageBubble?.SetActive(true);
        StartRoutine(updateMessageBubbleText());
    }

    /// <summary>The opponent is back (event 142).</summary>
    public void OnOpponentResumed()
    {
        CancelInvoke(nameof(showLongTimeMessage));
        opponentActive = true;
        hideMessageBubble();
    }

    /// <summary>One step of the waiting count-down per 2 s while the opponent stays away.</summary>
    public IEnumerator updateMessageBubbleText()
    {
        // The wait and the step come first, so the text set by OnOpponentPaused stays for 2 s. One
        // unit lasts two seconds: from 10, the bubble shows 9 after 2 s and 0 after 20 s. The
        // opponent's return ends the loop at the next check, not at once.
        do
        {
            yield return new WaitForSeconds(2.0f);
            waitingOpponentTime -= 1;
            if (!Gm.opponentDisconnected && messageBubbleText is not null)
                messageBubbleText.Value = StaticStrings.waitingForOpponent + " " + Scenes.MenuSceneBuilder.Invariant((int)waitingOpponentTime);
        }
        while (waitingOpponentTime > 0 && !opponentActive && !Gm.opponentDisconnected);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (matchPlayersCanvas is not { ActiveInHierarchy: true }) return;
        RoomEventSender.SendRegardlessOfMode(paused ? RoomEventCode.PreMatchPaused : RoomEventCode.PreMatchResumed, 1);
        Log.Info(paused ? "Application pause" : "Application resume");
    }

    private void Play(int index)
    {
        if (index < audioSources.Count) audioSources[index].Play();
    }

    private static void SetAlpha(Graphic? graphic, float alpha)
    {
        // The clamp catches rounding at the end of a fade, where 1 - 0.02 * 50 can come out just
        // below 0.
        if (graphic is not null) graphic.Color = graphic.Color.WithAlpha(Math.Clamp(alpha, 0, 1));
    }
}
