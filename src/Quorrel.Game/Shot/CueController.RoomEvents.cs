/*
 * Mirrors the other player's actions on this table and reports this app's own pauses to them. Once
 * subscribed, the channel hands each event to OnEvent, which picks a case by code and content type
 * and passes it on to the replay, turn, cue-ball-in-hand, verdict or result code. Many cases act
 * only while isServer is false, that is, while the other player is shooting. removeOnEventCall
 * ends the flow.
 */
using System.Numerics;
using Quorrel.Contracts.Realtime;
using Quorrel.Engine;
using Quorrel.Game.Online;
using Quorrel.Game.State;

namespace Quorrel.Game.Shot;

public sealed partial class CueController
{
    /// <summary>The scene's friend-request dialog.</summary>
    public GameObject? invitiationDialog;

    /// <summary>
    /// The channel OnEvent was added to, kept so that removal reaches that same one even if
    /// Gm.roomChannel has changed since.
    /// </summary>
    private IRoomEventChannel? _subscribedChannel;

    /// <summary>
    /// Pair each call with removeOnEventCall: a second subscription overwrites the remembered
    /// channel, and only the latest can then be unhooked.
    /// </summary>
    private void SubscribeToRoomEvents()
    {
        _subscribedChannel = Gm.roomChannel;
        _subscribedChannel?.AddCallback(OnEvent);
    }

    /// <summary>Stops receiving room events (leaving the game, or the result screen going on).</summary>
    public void removeOnEventCall()
    {
        _subscribedChannel?.RemoveCallback(OnEvent);
        // Clearing the field makes a repeated call do nothing.
        _subscribedChannel = null;
    }

    /// <summary>Handles one room event; content of another kind than its code carries is ignored.</summary>
    public void OnEvent(RoomEvent e)
    {
        Log.Info("isServer: " + isServer + "  code: " + e.Code);
        // Read once, before any handler runs, so a handler that changes isServer cannot alter the
        // later checks of this event.
        var watcher = !isServer;
        // Code and runtime type must both match, and there is no default case, so a ShotImpulse
        // carrying a single vector, for example, falls through without effect.
        switch (e.Code, e.Content)
        {
            case (RoomEventCode.ShotImpulse, Vector3[] { Length: >= 2 } shot) when watcher: OnShotImpulse(shot); break;
            case (RoomEventCode.BallSnapshot, Vector3[] snapshot) when watcher: OnBallSnapshot(snapshot); break;
            case (RoomEventCode.FinalSnapshot, Vector3[] snapshot) when watcher: OnFinalSnapshot(snapshot); break;
            case (RoomEventCode.CueRotation, Quaternion rotation) when watcher:
                if (cue is not null) cue.Transform.Rotation = rotation;
                break;
            case (RoomEventCode.CuePullBack, Vector3 position) when watcher:
                if (cue is not null) cue.Transform.Position = position;
                break;
            case (RoomEventCode.TurnToWatcher, Vector3 position) when watcher:
                TurnMovedOn();
                MoveCueTo(position);
                StartRoutine(setMyTurn(true));
                break;
            // The one case kept for the shooting side: checkShot runs there once the watcher
            // reports its replay settled.
            case (RoomEventCode.ReplaySettled, _) when isServer: checkShot(); break;
            case (RoomEventCode.SpinMarker, Vector3 marker) when watcher: Spin?.changePositionOpponent(marker); break;
            case (RoomEventCode.TurnStays, Vector3 position) when watcher:
                TurnMovedOn();
                MoveCueTo(position);
                setOpponentTurn();
                break;
            case (RoomEventCode.FaultMessage, string text): OnFaultMessage(text); break;
            // The receiving half of GrabCueBall, which sends this code before the break and
            // HandAfterBreak later; only this one shows the break limits.
            case (RoomEventCode.HandBeforeBreak, int):
                whiteBallLimits?.SetActive(true);
                HideAllControllers();
                break;
            case (RoomEventCode.HandPosition, Vector3 position):
                // Held to the same limits as a drag here: a position in a pocket's circle would pot this side's cue ball.
                PlaceInHand(position);
                break;
            case (RoomEventCode.HandReleased, int):
                whiteBallLimits?.SetActive(false);
                ShowAllControllers();
                break;
            case (RoomEventCode.HandAfterBreak, int): HideAllControllers(); break;
            case (RoomEventCode.BreakDone, int): Gm.ballsStriked = true; break;
            // The sender won, so this side shows the loss picture and iWon becomes false;
            // ShooterLost is the reverse.
            case (RoomEventCode.ShooterWon, _):
                if (watcher) TurnMovedOn();
                ShowResultBanner(lossPicture: true);
                Gm.iWon = false;
                break;
            case (RoomEventCode.ShooterLost, _):
                if (watcher) TurnMovedOn();
                ShowResultBanner(lossPicture: false);
                Gm.iWon = true;
                break;
            case (RoomEventCode.GroupsAssigned, bool receiverSolids) when watcher: checkBallsTypes(false, false, receiverSolids); break;
            case (RoomEventCode.PocketCalled, int index) when watcher: OnOpponentCalledPocket(index); break;
            case (RoomEventCode.GamePaused, int): OnOpponentPaused(); break;
            case (RoomEventCode.GameResumed, int): OnOpponentResumed(); break;
            case (RoomEventCode.FriendRequest, _):
                invitiationDialog?.GetComponents<Behaviour>().OfType<IFriendRequestDialog>().FirstOrDefault()?.showInvitationDialog(null, null, null);
                break;
            case (RoomEventCode.ShotVerdict, ShotVerdict verdict): OnShotVerdict(verdict); break;
            // This and MatchResumed carry the same content type as ShotVerdict, so the code alone
            // tells the three apart.
            case (RoomEventCode.TurnTimedOut, ShotVerdict table): OnServerTimeOut(table); break;
            case (RoomEventCode.MatchResumed, ShotVerdict table): OnMatchResumed(table); break;
            case (RoomEventCode.PlayerLeft, _):
                Log.Info("Opponent left the room.");
                HandlePlayerLeft();
                break;
        }
    }

    /// <summary>The shooter's foul (event 13): the cue ball in hand, re-spotted as the foul asks, and the text.</summary>
    private void OnFaultMessage(string text)
    {
        var gm = Gm;
        ballHand?.SetActive(true);
        gm.hasCueInHand = true;
        // A cue ball that struck nothing is re-spotted in the break area only before the break;
        // after it, the ball is in hand but stays where it lies. A potted cue ball goes to the
        // centre.
        if (text == StaticStrings.invalidStrike || (text == StaticStrings.faultCueBallDidntStrike && !gm.ballsStriked))
            getNewWhiteBallPosition(false);
        else if (text == StaticStrings.potedCueBall)
            getNewWhiteBallPosition(true);
        AdoptRespottedCueBall();
        // Re-spotting has already moved the marker; a fault that leaves the ball in place relies
        // on this call.
        MoveHandToBall();
        // The text addresses the shooter, so the opponent's name takes the place of "You" here.
        gameControllerScript?.showMessage(text.Replace("You", gm.nameOpponent ?? "", StringComparison.Ordinal));
        gm.faultMessage = "";
    }

    /// <summary>The shooter's cue goes where its turn event puts it, at this table's own depth.</summary>
    private void MoveCueTo(Vector3 position)
    {
        if (cue is not null) cue.Transform.Position = position with { Z = cue.Transform.Position.Z };
    }

    private void OnOpponentPaused()
    {
        if (isServer) PowerPanelAnimator?.Play("ShotPowerAnimation");
        Gm.opponentActive = false;
        Gm.stopTimer = true;
        gameControllerScript?.showMessage(StaticStrings.WaitingForOpponentWithTimeout);
    }

    private void OnOpponentResumed()
    {
        // The panel returns only to a player who still has a shot to take.
        if (canShowControllers && isServer && !shotMyTurnDone) PowerPanelAnimator?.Play("MakeVisible");
        Gm.opponentActive = true;
        // After this player's own stroke the clock stays stopped, since the turn's shot is already
        // made.
        if (!(isServer && shotMyTurnDone)) Gm.stopTimer = false;
        gameControllerScript?.hideBubble();
    }

    public void HandlePlayerLeft()
    {
        Log.Info("Handle player leaving the room logic here.");
        Gm.playfabManager?.OnPhotonPlayerDisconnected();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            // The content must be an int, because the receiving case matches on that type.
            RoomEventSender.SendAndFlush(RoomEventCode.GamePaused, 1);
            Log.Info("Application pause");
        }
        else
        {
            RoomEventSender.SendAndFlush(RoomEventCode.GameResumed, 1);
            Log.Info("Application resume");
        }
    }
}
