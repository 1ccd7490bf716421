using System.Collections;
using System.Globalization;
using Quorrel.Engine;
using Quorrel.Engine.Animation;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Rendering;
using Quorrel.Game.Online;
using Quorrel.Game.Presentation;
using Quorrel.Game.Shot;
using Quorrel.Game.State;

namespace Quorrel.Game.Match;

/// <summary>
/// The match HUD: the two players' names and pictures with their turn clocks, and the message bubble.
/// It drains the clock of the player to move, warns at a quarter, ends the turn when the clock is empty,
/// and shows messages no closer together than six seconds.
/// </summary>
public sealed class GameControllerScript : Behaviour
{
    public const float MessageSpacing = 6.0f;
    public const float BubbleShowTime = 5.0f;
    public const string YourTurnMessage = "It's your turn";

    public SpriteRenderer? imageClock1;
    public SpriteRenderer? imageClock2;
    public Animator? messageBubble;
    public TextMesh? messageBubbleText;
    public int currentImage = 1;
    public float playerTime;
    public GameObject? cueController;
    public CueController? cueControllerScript;
    public GameObject? shotPowerObject;
    public ShotPowerScript? shotPowerScript;
    /// <summary>Engine time of the last message shown; none has been shown yet at the start.</summary>
    public float messageTime = float.NegativeInfinity;
    /// <summary>Index 0: the clock warning sound.</summary>
    public List<AudioSource> audioSources = new();
    public bool timeSoundsStarted;
    public float waitingOpponentTime;

    private int _loggedOpponentClockTurn = -1;
    private int _turnCounter;

    private static GameManager Gm => GameManager.Instance;

    protected override void Start()
    {
        var gm = Gm;
        audioSources = GetComponents<AudioSource>();
        shotPowerScript = shotPowerObject?.GetComponent<ShotPowerScript>();
        cueControllerScript = cueController?.GetComponent<CueController>();
        imageClock1 = World.FindIncludingInactive("AvatarClock1")?.GetComponent<SpriteRenderer>();
        imageClock2 = World.FindIncludingInactive("AvatarClock2")?.GetComponent<SpriteRenderer>();
        messageBubble = World.FindIncludingInactive("MessageBubble")?.GetComponent<Animator>();
        messageBubbleText = World.FindIncludingInactive("BubbleText")?.GetComponent<TextMesh>();
        playerTime = gm.playerTime;

        var name1 = World.FindIncludingInactive("Name1")?.GetComponent<TextMesh>();
        var name2 = World.FindIncludingInactive("Name2")?.GetComponent<TextMesh>();
        var avatar1 = World.FindIncludingInactive("Avatar1")?.GetComponent<SpriteRenderer>();
        var avatar2 = World.FindIncludingInactive("Avatar2")?.GetComponent<SpriteRenderer>();
        if (gm.offlineMode)
        {
            // The first seat is the player's own once someone is logged in; a second person at this computer stays "Player 2".
            var loggedIn = !string.IsNullOrEmpty(gm.nameMy);
            if (name1 is not null) name1.Text = loggedIn ? gm.nameMy! : StaticStrings.offlineModePlayer1Name;
            if (loggedIn && avatar1 is not null && gm.avatarMy is not null) avatar1.Sprite = gm.avatarMy;
            if (name2 is not null) name2.Text = StaticStrings.offlineModePlayer2Name;
            if (avatar2 is not null) avatar2.Color = new Color(1, 0, 0, 1);
        }
        else
        {
            if (name1 is not null) name1.Text = gm.nameMy ?? "";
            if (avatar1 is not null && gm.avatarMy is not null) avatar1.Sprite = gm.avatarMy;
            if (name2 is not null) name2.Text = gm.nameOpponent ?? "";
            if (avatar2 is not null && gm.avatarOpponent is not null) avatar2.Sprite = gm.avatarOpponent;
        }

        if (!gm.roomOwner)
        {
            showMessage(gm.nameOpponent + " " + StaticStrings.opponentIsBreaking);
            currentImage = 2;
        }
        else showMessage(StaticStrings.youAreBreaking);
    }

    /// <summary>Seconds of the running turn: the base time, plus online the time attribute of the mover's cue.</summary>
    private float TurnLength()
    {
        var gm = Gm;
        if (gm.offlineMode) return gm.playerTime;
        return gm.playerTime + (currentImage == 1 ? gm.cueTime : gm.opponentCueTime);
    }

    protected override void Update()
    {
        var gm = Gm;
        if (gm.stopTimer || imageClock1 is null || imageClock2 is null) return;
        // Offline nobody waits on the other side: the menu, the settings, the rules and the help stop the clock.
        if (gm.offlineMode && PanelStack.Of(World).PausesPlay) return;
        playerTime = TurnLength();
        var dt = Time.DeltaTime;

        if (currentImage == 1)
        {
            imageClock1.FillAmount -= dt / playerTime;
            if (imageClock1.FillAmount < 0.25f && !timeSoundsStarted) StartWarning();
            if (imageClock1.FillAmount <= 0) LocalTimeOut();
        }
        else
        {
            if (_loggedOpponentClockTurn != _turnCounter)
            {
                _loggedOpponentClockTurn = _turnCounter;
                Log.Info("Opponent cue time: " + gm.opponentCueTime.ToString(CultureInfo.InvariantCulture));
            }
            imageClock2.FillAmount -= dt / playerTime;
            if (gm.offlineMode && imageClock2.FillAmount < 0.25f && !timeSoundsStarted) StartWarning();
            if (imageClock2.FillAmount <= 0) OpponentTimeOut();
        }
    }

    private void StartWarning()
    {
        if (audioSources.Count > 0) audioSources[0].Play();
        timeSoundsStarted = true;
    }

    /// <summary>The clock of the local player (offline: player 1) ran out.</summary>
    private void LocalTimeOut() => EndLocalTurn(announce: true);

    /// <summary>
    /// The server's clock ended this player's turn before this one did (the game was held up, or its stroke came too
    /// late): the turn ends here as on a time-out, and the server has told the other player already.
    /// </summary>
    public void ServerTimeOut()
    {
        if (Gm.offlineMode || currentImage != 1) return;
        Log.Info("The server ended the turn: its clock ran out");
        EndLocalTurn(announce: false);
    }

    private void EndLocalTurn(bool announce)
    {
        var gm = Gm;
        stopSound();
        gm.stopTimer = true;
        shotPowerScript?.resetCue();

        var cc = cueControllerScript;
        if (!gm.offlineMode && announce)
        {
            var cuePosition = cc?.cue?.Transform.Position ?? System.Numerics.Vector3.Zero;
            RoomEventSender.Send(RoomEventCode.TurnToWatcher, cuePosition);
        }
        PutControlsAway();
        // Offline the turn passes after the controls are put away: the next player's cue ball in hand keeps its marker.
        if (gm.offlineMode) gm.cueController?.TurnTimedOutOffline();

        showMessage(TimeOutText(1));
        if (!gm.offlineMode) cc?.setOpponentTurn();
    }

    /// <summary>The opponent's clock (offline: player 2's) ran out.</summary>
    private void OpponentTimeOut()
    {
        var gm = Gm;
        gm.stopTimer = true;
        if (gm.offlineMode)
        {
            // Offline the second seat is at this computer too: its pull, spin view and cue ball go away as the first seat's do.
            stopSound();
            shotPowerScript?.resetCue();
            PutControlsAway();
            gm.cueController?.TurnTimedOutOffline();
        }
        showMessage(TimeOutText(2));
    }

    /// <summary>A pull under way, the spin view, the break area and the hand marker go when the clock ends a turn.</summary>
    private void PutControlsAway()
    {
        var cc = cueControllerScript;
        if (cc is not null)
        {
            cc.ShotPowerIndicator?.deactivate();
            cc.ShotPowerIndicator?.resetCue();
            cc.cueSpinObject?.GetComponent<SpinController>()?.hideController();
            cc.whiteBallLimits?.SetActive(false);
        }
        Gm.ballHand?.SetActive(false);
    }

    /// <summary>The one text of a time-out of seat <paramref name="seat"/>: online "You ran out of time" for this player, offline naming the seat.</summary>
    private string TimeOutText(int seat)
    {
        var text = "You " + StaticStrings.runOutOfTime;
        if (!Gm.offlineMode) return seat == 1 ? text : Gm.nameOpponent + " " + StaticStrings.runOutOfTime;
        return SeatNames.Naming(World, seat, text);
    }

    /// <summary>Starts a new turn with full clocks; clock <paramref name="currentTimer"/> runs.</summary>
    public void resetTimers(int currentTimer, bool showMessageBool)
    {
        stopSound();
        timeSoundsStarted = false;
        if (imageClock1 is not null) imageClock1.FillAmount = 1;
        if (imageClock2 is not null) imageClock2.FillAmount = 1;
        currentImage = currentTimer;
        _turnCounter++;
        if (!Gm.offlineMode)
        {
            if (currentTimer == 1 && showMessageBool) showMessage(YourTurnMessage);
        }
        else if (showMessageBool)
        {
            showMessage(OfflineTurnMessage(currentTimer));
        }
        Gm.stopTimer = false;
    }

    public void stopSound()
    {
        if (audioSources.Count > 0) audioSources[0].Stop();
    }

    public void hideBubble() => messageBubble?.Play("HideBubble");

    /// <summary>Shows a text in the bubble, at least six seconds after the previous one.</summary>
    public void showMessage(string message)
    {
        var d = Time.Time - messageTime;
        Log.Info("Time diff: " + d.ToString(CultureInfo.InvariantCulture));
        if (d <= MessageSpacing)
        {
            Log.Info("Show message with delay");
            StartRoutine(ShowLater(message, MessageSpacing - d));
        }
        else ShowNow(message);
    }

    private IEnumerator ShowLater(string message, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        // A turn announcement that waited out the spacing while the turn moved on would name the wrong player.
        if (IsTurnMessage(message) && message != CurrentTurnMessage) yield break;
        ShowNow(message);
    }

    /// <summary>The turn announcement that names the player to move now ("It's your turn" online only on this player's turn).</summary>
    public string? CurrentTurnMessage => Gm.offlineMode
        ? OfflineTurnMessage(currentImage)
        : currentImage == 1 ? YourTurnMessage : null;

    /// <summary>Offline, a turn is announced by the name on the seat's plate: "Player 2", or the computer's name in its seat.</summary>
    private string OfflineTurnMessage(int seat) => SeatNames.Offline(World, seat) + " turn";

    private bool IsTurnMessage(string message) =>
        message == YourTurnMessage || message == OfflineTurnMessage(1) || message == OfflineTurnMessage(2);

    private void ShowNow(string message)
    {
        if (messageBubbleText is not null) messageBubbleText.Text = message;
        messageBubble?.Play("ShowBubble");
        if (message.Contains(StaticStrings.waitingForOpponent, StringComparison.Ordinal))
        {
            waitingOpponentTime = StaticStrings.photonDisconnectTimeout;
            StartRoutine(WaitingCountdown());
        }
        else Invoke(nameof(hideBubble), BubbleShowTime);
        messageTime = Time.Time;
    }

    /// <summary>The text shown in the bubble now.</summary>
    public string BubbleText => messageBubbleText?.Text ?? "";

    private IEnumerator WaitingCountdown()
    {
        var gm = Gm;
        do
        {
            yield return new WaitForSeconds(2.0f);
            waitingOpponentTime -= 1;
            if (!gm.opponentDisconnected && !BubbleText.Contains("disconnected from room", StringComparison.Ordinal) && messageBubbleText is not null)
                messageBubbleText.Text = StaticStrings.waitingForOpponent + " " + waitingOpponentTime.ToString("0.##", CultureInfo.InvariantCulture);
        } while (waitingOpponentTime > 0 && !gm.opponentActive && !gm.opponentDisconnected);
    }
}
