using Quorrel.Contracts.Realtime;
using Quorrel.Game.Table;
using Quorrel.Table;

namespace Quorrel.Game.Shot;

public sealed partial class CueController
{
    /// <summary>The server's verdict on the shot under way (or the last one), once it arrived.</summary>
    public ShotVerdict? serverVerdict;
    /// <summary>This side's balls rest after the shot: the verdict's places are taken as soon as both are there.</summary>
    private bool _restedAfterShot;
    private bool _verdictAdopted = true;
    /// <summary>The watcher heard the shot's foul and re-spotted its cue ball: the verdict's cue ball stands from then on.</summary>
    private bool _foulRespotted;

    /// <summary>A shot starts on this table (this player's stroke, or the opponent's arriving): its verdict is still to come.</summary>
    private void AwaitVerdict()
    {
        serverVerdict = null;
        _restedAfterShot = false;
        _verdictAdopted = false;
        _foulRespotted = false;
    }

    /// <summary>The server's verdict on the stroke (event 200).</summary>
    private void OnShotVerdict(ShotVerdict verdict)
    {
        serverVerdict = verdict;
        if (_restedAfterShot && (isServer || !startMovement)) AdoptVerdict();
    }

    /// <summary>The shooter's balls rest, before it sends the final snapshot: the server's places are taken.</summary>
    public void OwnShotRested()
    {
        if (Gm.offlineMode) return;
        _restedAfterShot = true;
        AdoptVerdict();
    }

    /// <summary>
    /// The watcher's replay rests and it reports so: the server's places are taken once the replay has played its
    /// last snapshot.
    /// </summary>
    public void ReplayRested()
    {
        if (_verdictAdopted) return;
        _restedAfterShot = true;
        if (!startMovement) AdoptVerdict();
    }

    /// <summary>The replay has played its last snapshot.</summary>
    private void ReplayEnded()
    {
        if (_restedAfterShot) AdoptVerdict();
    }

    /// <summary>
    /// The turn moves on (or the match ends) before this watcher's replay rested: the shooter went silent and the
    /// server spoke for it, or its replay never started. The replay ends and the server's places are taken.
    /// </summary>
    private void TurnMovedOn()
    {
        if (_verdictAdopted) return;
        _restedAfterShot = true;
        startMovement = false;
        multiplayerDataArray.Clear();
        opponentShotStart = false;
        AdoptVerdict();
    }

    private void AdoptVerdict()
    {
        if (_verdictAdopted || serverVerdict is not { } verdict) return;
        _verdictAdopted = true;
        // On the watcher a fouled cue ball is re-spotted by the foul's event, from these very balls.
        var cueBall = isServer || verdict.CueBallSpot == VerdictCueBallSpot.Unmoved;
        Report(VerdictAdoption.Adopt(Gm, verdict, cueBall));
        // When the foul came while the replay's last snapshots still played, they carried the re-spotted cue ball off
        // its spot again: it goes back, which is no difference between the tables.
        if (!cueBall && _foulRespotted) VerdictAdoption.Adopt(Gm, verdict, cueBall: true);
    }

    /// <summary>The watcher re-spotted the fouled cue ball: the server's spot, to the bit.</summary>
    private void AdoptRespottedCueBall()
    {
        _foulRespotted = true;
        if (isServer || serverVerdict is not { CueBallSpot: not VerdictCueBallSpot.Unmoved } verdict) return;
        Report(VerdictAdoption.Adopt(Gm, verdict, cueBall: true));
    }

    private void Report(List<string> differences)
    {
        foreach (var line in differences) Log.Warn("The server's table differs from this one: " + line);
    }

    /// <summary>
    /// The server's clock ended the mover's turn (event 201): the mover's game ends its turn as its own clock would
    /// (a stroke the server refused is called back), and the other game takes the server's table; the turn then
    /// passes with event 9.
    /// </summary>
    private void OnServerTimeOut(ShotVerdict table)
    {
        serverVerdict = table;
        var mine = isServer && table.Shooter != 0;
        if (mine && (shotMyTurnDone || ballsInMovement || dataSent))
        {
            // The stroke came too late for the server: the balls go back to where the server has them.
            ballsInMovement = false;
            dataSent = false;
            shotMyTurnDone = false;
            shouldShot = false;
            canRun = false;
        }
        else if (!mine && (startMovement || multiplayerDataArray.Count > 0))
        {
            startMovement = false;
            multiplayerDataArray.Clear();
            opponentShotStart = false;
        }
        _verdictAdopted = true;
        Report(VerdictAdoption.Adopt(Gm, table, cueBall: true));
        if (mine && !Gm.iWon && !Gm.iLost) gameControllerScript?.ServerTimeOut();
    }

    /// <summary>What the bubble says when the match goes on after a lost connection came back.</summary>
    public const string ReconnectedText = "Reconnected";

    /// <summary>
    /// The match goes on after a player's connection came back (event 202): a shot under way here is called off, the
    /// table takes the server's places, groups and break, the player the server names moves (with the cue ball in hand
    /// when it says so), both clocks start again, and the bubble says so.
    /// </summary>
    private void OnMatchResumed(ShotVerdict table)
    {
        var gm = Gm;
        var me = World.Services.Get<Online.RealtimeConnection>()?.Client?.LocalPlayer?.ActorNumber ?? 0;
        ballsInMovement = false;
        dataSent = false;
        shotMyTurnDone = false;
        shouldShot = false;
        canRun = false;
        startMovement = false;
        multiplayerDataArray.Clear();
        opponentShotStart = false;
        serverVerdict = table;
        _verdictAdopted = true;
        Report(VerdictAdoption.Adopt(gm, table, cueBall: true));
        gm.ballsStriked = table.BreakPlayed;
        if (table.GroupsAssigned && !gm.playersHaveTypes)
        {
            gm.playersHaveTypes = true;
            if (potedBallsGUI is not null) potedBallsGUI.potedBallsVisible = true;
            potedBallsGUI?.showPotedBalls((table.Shooter == me) == table.ShooterHasSolids);
        }
        Log.Info($"The match goes on from shot {table.ShotNumber}; actor {table.NextPlayer} moves");
        if (table.MatchOver) return;
        var myTurn = table.NextPlayer == me;
        gm.hasCueInHand = myTurn && table.CueBallInHand;
        ballHand?.SetActive(gm.hasCueInHand);
        if (myTurn) StartRoutine(setMyTurn(false));
        else setOpponentTurn();
        gm.stopTimer = false;
        gameControllerScript?.showMessage(ReconnectedText);
    }

    /// <summary>The shooter's own judgement gives way to the server's: the verdict's outcome, when it has come.</summary>
    private ShotOutcome Judged(ShotOutcome own)
    {
        if (Gm.offlineMode || serverVerdict is not { Kind: VerdictKind.Shot } verdict) return own;
        var server = OutcomeOf(verdict, own.Groups);
        if (server != own) Log.Warn($"The server judged the shot otherwise: {server}, this table: {own}");
        return server;
    }

    /// <summary>
    /// The rules' outcome a verdict stands for. The verdict names only the group taken; whether the open table was
    /// looked at (<paramref name="own"/>'s choice) is this side's, as long as it took no group the server did not give.
    /// </summary>
    public static ShotOutcome OutcomeOf(ShotVerdict v, GroupChoice own) => new()
    {
        Result = v.Result switch
        {
            VerdictResult.ShooterWon => MatchResult.ShooterWon,
            VerdictResult.ShooterLost => MatchResult.ShooterLost,
            _ => MatchResult.Playing,
        },
        Foul = v.Foul,
        FoulText = v.FoulText,
        BreakPlayed = v.BreakPlayed,
        InvalidBreak = v.InvalidBreak,
        Groups = v.GroupTaken switch
        {
            VerdictGroupTaken.Solids => new GroupChoice(true, BallGroup.Solids),
            VerdictGroupTaken.Stripes => new GroupChoice(true, BallGroup.Stripes),
            _ => own.ShooterTakes is null ? own : GroupChoice.None,
        },
        CueBallSpot = v.CueBallSpot switch
        {
            VerdictCueBallSpot.BreakArea => CueBallSpot.BreakArea,
            VerdictCueBallSpot.TableCentre => CueBallSpot.TableCentre,
            _ => CueBallSpot.Unmoved,
        },
    };
}
