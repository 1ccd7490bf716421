using System.Collections;
using System.Globalization;
using Quorrel.Engine;
using Quorrel.Engine.Animation;
using Quorrel.Game.Match;
using Quorrel.Game.Online;
using Quorrel.Game.Table;
using Quorrel.Table;

namespace Quorrel.Game.Shot;

public sealed partial class CueController
{
    /// <summary>The last shot this device judged: the record its sensors kept, and the rules' outcome.</summary>
    public (ShotRecord Record, ShotOutcome Outcome)? lastJudgedShot;

    /// <summary>Evaluates the finished shot on the device that holds the turn.</summary>
    public void checkShot() => EvaluateShot();

    /// <summary>Asks the rules about the finished shot, writes their judgement into the flags and plays it out.</summary>
    private ShotOutcome EvaluateShot()
    {
        var gm = Gm;
        var record = GameShotRecord.Read(gm);
        var outcome = EightBallRules.Evaluate(record);
        lastJudgedShot = (record, outcome);
        // Online the server's verdict decides, whatever this table made of the shot.
        outcome = Judged(outcome);
        if (outcome.MatchOver)
        {
            var lost = outcome.Result == MatchResult.ShooterLost;
            // Also after a legal black in a shot that fouled: the shooter loses, on this side as on the other.
            gm.iWon = !lost;
            gm.iLost = lost;
            ShowResultBanner(lossPicture: lost);
            RoomEventSender.Send(lost ? RoomEventCode.ShooterLost : RoomEventCode.ShooterWon);
            return outcome;
        }

        gm.ballsStriked = outcome.BreakPlayed;
        if (outcome.InvalidBreak)
        {
            gm.wasFault = outcome.Foul;
            gm.faultMessage = outcome.FoulText;
            RoomEventSender.Send(RoomEventCode.BreakDone, 1);
            gm.ballTouchBeforeStrike.Clear();
        }
        else
        {
            RoomEventSender.Send(RoomEventCode.BreakDone, 1);
            TakeGroups(outcome.Groups, wasServer: true, setSolid: false);
            gm.wasFault = outcome.Foul;
            gm.faultMessage = outcome.FoulText;
        }
        if (outcome.CueBallSpot != CueBallSpot.Unmoved) getNewWhiteBallPosition(outcome.CueBallSpot == CueBallSpot.TableCentre);

        opponentBallsStoped = true;
        if (gm.offlineMode) return outcome;

        if (outcome.ShooterContinues) StartRoutine(setMyTurn(false));
        else
        {
            if (outcome.FoulText.Length > 0) PlayMatchSound(2);
            setOpponentTurn();
        }
        return outcome;
    }

    /// <summary>The match is decided on this table: its result banner is up.</summary>
    public bool ResultShown => youWonMessage is not null && youWonMessage.ActiveSelf;

    /// <summary>
    /// Hides the controls, plays the game-over sound and shows the result banner. Offline the banner names the
    /// winner, and shows the loss only to a person the computer beat.
    /// </summary>
    public void ShowResultBanner(bool lossPicture)
    {
        if (Gm.offlineMode) lossPicture = ResultBannerCaption.OfflineShowsLoss(World, Gm);
        HideAllControllers();
        PlayMatchSound(3);
        if (youWonMessage is null) return;
        youWonMessage.SetActive(true);
        var banner = youWonMessage.GetComponent<YouWinMessageChangeSprite>();
        if (lossPicture) banner?.changeSprite();
        youWonMessage.GetComponent<Animator>()?.Play("YouWinMessageAnimation");
    }

    /// <summary>Assigns the groups when only solids or only stripes went down in a shot without a foul.</summary>
    public void checkBallsTypes(bool fault, bool wasServer, bool setSolid)
    {
        var gm = Gm;
        TakeGroups(EightBallRules.ChooseGroups(fault, gm.playersHaveTypes, gm.noTypesPotedSolid, gm.noTypesPotedStriped), wasServer, setSolid);
    }

    /// <summary>Plays out the open table's group choice; the shot's pot flags are spent either way.</summary>
    private void TakeGroups(GroupChoice choice, bool wasServer, bool setSolid)
    {
        var gm = Gm;
        Log.Info("Checking types " + gm.wasFault);
        if (choice.Open) Log.Info("Checking types inside if");
        // Null when the shot settles no group; the table then stays open and only the pot flags
        // are reset.
        if (choice.ShooterTakes is { } group)
        {
            gm.playersHaveTypes = true;
            if (potedBallsGUI is not null) potedBallsGUI.potedBallsVisible = true;
            AssignShooter(solidsToShooter: group == BallGroup.Solids, wasServer, setSolid);
        }
        gm.noTypesPotedSolid = false;
        gm.noTypesPotedStriped = false;
    }

    private void AssignShooter(bool solidsToShooter, bool wasServer, bool setSolid)
    {
        var gm = Gm;
        if (gm.offlineMode)
        {
            var playerOne = gm.offlinePlayerTurn == 1;
            // True when player one ends up with solids: either player one takes solids (true ==
            // true) or player two takes stripes (false == false). ownSolids instead follows
            // whoever is shooting now.
            gm.offlinePlayer1OwnSolid = playerOne == solidsToShooter;
            gm.ownSolids = solidsToShooter;
            potedBallsGUI?.showPotedBalls(gm.offlinePlayer1OwnSolid);
            return;
        }
        // The shooter's device shows the group just won and sends the opposite one. The receiver
        // gets that value as setSolid and shows it without sending anything back.
        potedBallsGUI?.showPotedBalls(wasServer ? solidsToShooter : setSolid);
        if (wasServer) RoomEventSender.Send(RoomEventCode.GroupsAssigned, !solidsToShooter);
    }

    /// <summary>Gives the turn to this device's player.</summary>
    public IEnumerator setMyTurn(bool showTurnMessage)
    {
        var gm = Gm;
        Log.Info("My turn");
        PlayMatchSound(0);
        changeCueImage(gm.cueIndex);
        hidePocketButtons();
        gameControllerScript?.resetTimers(1, showTurnMessage);
        Spin?.resetPositions();
        ClearShotFlags();

        isServer = true;
        canShowControllers = true;
        hideCalledPockets();
        gm.calledPocket = true;
        // A pocket called in an earlier turn counts for nothing in this one (a shot that needs none judges none).
        gm.calledPocketID = 0;

        if (GameShotRecord.Variant(gm).MustCallPocket(LockZPosition.OwnGroupCleared(gm)))
        {
            gm.calledPocket = false;
            canShowControllers = false;
            callPocket();
        }

        while (!gm.calledPocket)
        {
            Log.Info("CALLED: " + gm.calledPocket);
            yield return new WaitForSeconds(0.2f);
        }

        canShowControllers = true;
        if (!gm.iWon && !gm.iLost)
        {
            Invoke(nameof(ShowAllControllers), 0.25f);
            PowerPanelAnimator?.Play("MakeVisible");
        }
    }

    /// <summary>This device watches the opponent's turn.</summary>
    public void setOpponentTurn()
    {
        var gm = Gm;
        changeCueImage(gm.opponentCueIndex);
        hidePocketButtons();
        // Set before the delayed ShowAllControllers, which does nothing while this is false; the
        // watcher sees the opponent's cue too.
        canShowControllers = true;
        hideCalledPockets();
        gm.noTypesPotedSolid = false;
        gm.noTypesPotedStriped = false;
        Spin?.resetPositions();

        ballsInMovement = false;
        if (cueRenderer is not null) cueRenderer.Enabled = true;
        Invoke(nameof(ShowAllControllers), 0.25f);

        isServer = false;
        // Snapshots left from an earlier replay would otherwise be played at the start of the next
        // one.
        multiplayerDataArray.Clear();
        startMovement = false;

        PowerPanelAnimator?.Play("ShotPowerAnimation");
        gameControllerScript?.resetTimers(2, true);
    }

    /// <summary>Evaluation and turn change of an offline game: the two players of the device alternate.</summary>
    public void setTurnOffline(bool showTurnMessage) => ChangeTurnOffline(showTurnMessage, announceFoul: true);

    /// <summary>
    /// The clock ended the offline turn: the turn passes as after a foul, and the clock's own message is the
    /// only one; the unplayed shot's foul and the next turn's announcement are not shown on top of it.
    /// </summary>
    public void TurnTimedOutOffline()
    {
        Gm.wasFault = true;
        ChangeTurnOffline(showTurnMessage: false, announceFoul: false);
    }

    private void ChangeTurnOffline(bool showTurnMessage, bool announceFoul)
    {
        var gm = Gm;
        var outcome = EvaluateShot();
        PlayMatchSound(0);
        hidePocketButtons();
        var over = outcome.MatchOver;

        if (!outcome.Foul)
        {
            if (!over) gameControllerScript?.resetTimers(gm.offlinePlayerTurn, false);
            Log.Info("Turn: " + gm.offlinePlayerTurn.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            if (outcome.FoulText.Length > 0 && announceFoul) gameControllerScript?.showMessage(SeatNames.Naming(World, gm.offlinePlayerTurn, outcome.FoulText));
            Log.Info("Fault: " + outcome.FoulText);
            if (gm.offlinePlayerTurn == 1)
            {
                gm.ownSolids = !gm.offlinePlayer1OwnSolid;
                gm.offlinePlayerTurn = 2;
                if (!over) gameControllerScript?.resetTimers(2, showTurnMessage);
            }
            else
            {
                gm.ownSolids = gm.offlinePlayer1OwnSolid;
                gm.offlinePlayerTurn = 1;
                if (!over) gameControllerScript?.resetTimers(1, showTurnMessage);
            }
            if (!over) GiveCueBallInHand();
        }

        Spin?.resetPositions();
        ClearShotFlags();
        gm.faultMessage = "";
        isServer = true;
        canShowControllers = true;
        hideCalledPockets();
        gm.calledPocket = true;

        if (!over)
        {
            Invoke(nameof(ShowAllControllers), 0.25f);
            PowerPanelAnimator?.Play("MakeVisible");
        }
    }

    /// <summary>The player to move may place the cue ball: the marker sits on it.</summary>
    private void GiveCueBallInHand()
    {
        // Lets GrabCueBall and DragCueBall act; shotMyTurn takes it away again when the next shot
        // is played.
        Gm.hasCueInHand = true;
        ballHand?.SetActive(true);
        MoveHandToBall();
    }

    /// <summary>
    /// Resets what belongs to a single shot. Match-long state such as ballsStriked and
    /// playersHaveTypes must not be cleared here, or the break and the groups would be forgotten
    /// each turn.
    /// </summary>
    private void ClearShotFlags()
    {
        var gm = Gm;
        gm.noTypesPotedSolid = false;
        gm.noTypesPotedStriped = false;
        ballsInMovement = false;
        gm.firstBallTouched = false;
        gm.wasFault = false;
        gm.validPot = false;
        gm.ballTouchedBand = 0;
    }
}
