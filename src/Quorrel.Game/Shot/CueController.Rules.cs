using System.Collections;
using System.Globalization;
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Animation;
using Quorrel.Game.Match;
using Quorrel.Game.Online;
using Quorrel.Game.State;
using Quorrel.Game.Table;

namespace Quorrel.Game.Shot;

public sealed partial class CueController
{
    /// <summary>Evaluates the finished shot on the device that holds the turn.</summary>
    public void checkShot()
    {
        var gm = Gm;
        if (gm.iWon)
        {
            var fouled = gm.wasFault;
            if (fouled)
            {
                // The black went down legally but the shot also fouled: the shooter loses, on this side as on the other.
                gm.iWon = false;
                gm.iLost = true;
            }
            ShowResultBanner(lossPicture: fouled);
            RoomEventSender.Send(fouled ? RoomEventCode.ShooterLost : RoomEventCode.ShooterWon);
            return;
        }
        if (gm.iLost)
        {
            ShowResultBanner(lossPicture: true);
            RoomEventSender.Send(RoomEventCode.ShooterLost);
            return;
        }

        if (!gm.ballsStriked && !gm.validPot && gm.ballTouchBeforeStrike.Count <= 3)
        {
            gm.wasFault = true;
            gm.faultMessage = StaticStrings.invalidStrike;
            gm.ballsStriked = true;
            RoomEventSender.Send(RoomEventCode.BreakDone, 1);
            gm.ballTouchBeforeStrike.Clear();
            getNewWhiteBallPosition(false);
        }
        else
        {
            gm.ballsStriked = true;
            RoomEventSender.Send(RoomEventCode.BreakDone, 1);
            checkBallsTypes(gm.wasFault, true, false);
            if (!gm.firstBallTouched)
            {
                gm.wasFault = true;
                if (gm.faultMessage.Length == 0) gm.faultMessage = StaticStrings.faultCueBallDidntStrike;
            }
            if (gm.firstBallTouched && gm.ballTouchedBand == 0)
            {
                gm.wasFault = true;
                if (gm.faultMessage.Length == 0) gm.faultMessage = StaticStrings.invalidShotNoBandContact;
            }
            if (!gm.validPot) gm.wasFault = true;
            if (gm.wasFault && gm.faultMessage == StaticStrings.potedCueBall) getNewWhiteBallPosition(true);
        }

        opponentBallsStoped = true;
        if (gm.offlineMode) return;

        if (!gm.wasFault) StartRoutine(setMyTurn(false));
        else
        {
            if (gm.faultMessage.Length > 0) PlayMatchSound(2);
            setOpponentTurn();
        }
    }

    /// <summary>Hides the controls, plays the game-over sound and shows the result banner.</summary>
    private void ShowResultBanner(bool lossPicture)
    {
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
        Log.Info("Checking types " + gm.wasFault);
        if (!fault && !gm.playersHaveTypes)
        {
            Log.Info("Checking types inside if");
            var solids = gm.noTypesPotedSolid;
            var stripes = gm.noTypesPotedStriped;
            if (solids != stripes)
            {
                gm.playersHaveTypes = true;
                if (potedBallsGUI is not null) potedBallsGUI.potedBallsVisible = true;
                if (solids) AssignShooter(solidsToShooter: true, wasServer, setSolid);
                else AssignShooter(solidsToShooter: false, wasServer, setSolid);
            }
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
            gm.offlinePlayer1OwnSolid = playerOne == solidsToShooter;
            gm.ownSolids = solidsToShooter;
            potedBallsGUI?.showPotedBalls(gm.offlinePlayer1OwnSolid);
            return;
        }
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

        if (gm.callPocketAll || (gm.callPocketBlack && LockZPosition.OwnGroupCleared(gm)))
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
        canShowControllers = true;
        hideCalledPockets();
        gm.noTypesPotedSolid = false;
        gm.noTypesPotedStriped = false;
        Spin?.resetPositions();

        ballsInMovement = false;
        if (cueRenderer is not null) cueRenderer.Enabled = true;
        Invoke(nameof(ShowAllControllers), 0.25f);

        isServer = false;
        multiplayerDataArray.Clear();
        startMovement = false;

        PowerPanelAnimator?.Play("ShotPowerAnimation");
        gameControllerScript?.resetTimers(2, true);
    }

    /// <summary>Evaluation and turn change of an offline game: the two players of the device alternate.</summary>
    public void setTurnOffline(bool showTurnMessage)
    {
        var gm = Gm;
        checkShot();
        PlayMatchSound(0);
        hidePocketButtons();
        var over = gm.iWon || gm.iLost;

        if (!gm.wasFault)
        {
            if (!over) gameControllerScript?.resetTimers(gm.offlinePlayerTurn, false);
            Log.Info("Turn: " + gm.offlinePlayerTurn.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            if (gm.faultMessage.Length > 0) gameControllerScript?.showMessage(gm.faultMessage);
            Log.Info("Fault: " + gm.faultMessage);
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
        Gm.hasCueInHand = true;
        if (ballHand is null) return;
        ballHand.SetActive(true);
        var ball = Transform.Position;
        var z = ballHand.Transform.Position.Z;
        ballHand.Transform.Position = new Vector3(ball.X, ball.Y, z);
    }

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
