using System.Globalization;
using System.Numerics;
using Quorrel.Game.Table;

namespace Quorrel.Game.Shot;

public sealed partial class CueController
{
    /// <summary>The opponent's snapshots waiting to be replayed, oldest first.</summary>
    public readonly Queue<Vector3[]> multiplayerDataArray = new();
    public int counterFixPositionMulti;
    public bool startMovement;
    public bool firstShotDone;
    public int fixedCounter;
    public bool canCount;
    public bool raisedSixEvent;
    public bool opponentShotStart;
    /// <summary>The opponent's shot impulse, for the replay's stroke sound.</summary>
    public Vector3 multiFirstShotPower;
    /// <summary>How many snapshots the replay holds before it starts, from the stream's measured jitter.</summary>
    public ReplayLead ReplayLead { get; } = new(SnapshotSteps * Quorrel.Table.ShotRunner.Step);
    /// <summary>Physics steps between two snapshots of the stream, sent and replayed.</summary>
    public const int SnapshotSteps = 16;
    private bool _replayStarted;
    private bool _finalSnapshotQueued;
    private bool _replayWaited;

    /// <summary>Start of the opponent's shot (event 0): keep the impulse, empty the queue.</summary>
    private void OnShotImpulse(Vector3[] shot)
    {
        multiFirstShotPower = shot[0];
        firstShotDone = false;
        multiplayerDataArray.Clear();
        counterFixPositionMulti = 0;
        _replayStarted = false;
        _finalSnapshotQueued = false;
        _replayWaited = false;
        ReplayLead.ShotStarts();
        AwaitVerdict();
        Log.Info("The opponent's stroke arrived");
        _motionLog.Stroke(Gm.balls, Time.UnscaledTimeAsDouble, own: false);
    }

    /// <summary>
    /// A snapshot of the opponent's rolling balls (event 5); the replay starts once enough are held for the jitter
    /// measured (<see cref="Shot.ReplayLead"/>).
    /// </summary>
    private void OnBallSnapshot(Vector3[] snapshot)
    {
        multiplayerDataArray.Enqueue(snapshot);
        counterFixPositionMulti += 1;
        ReplayLead.Arrived(Time.UnscaledTimeAsDouble);
        Gm.stopTimer = true;
        if (!_replayStarted && ReplayLead.Enough(counterFixPositionMulti)) StartReplay();
    }

    /// <summary>The opponent's balls have stopped (event 6): the last snapshot of the shot; a shot shorter than the lead starts its replay now.</summary>
    private void OnFinalSnapshot(Vector3[] snapshot)
    {
        counterFixPositionMulti = 0;
        multiplayerDataArray.Enqueue(snapshot);
        _finalSnapshotQueued = true;
        if (!_replayStarted) StartReplay();
    }

    private void StartReplay()
    {
        _replayStarted = true;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"The replay starts with {multiplayerDataArray.Count} snapshots held (lead {ReplayLead.Snapshots}, jitter {ReplayLead.Jitter * 1000:F0} ms)"));
        raisedSixEvent = false;
        startMovement = true;
        opponentShotStart = true;
        if (cueRenderer is not null) cueRenderer.Enabled = false;
        targetLine?.SetActive(false);
        canCount = true;
        // The first snapshot plays at the step after the stroke's sound, then one every 16 steps.
        fixedCounter = 1;
        ballsInMovement = true;
    }

    /// <summary>The replay step of the watching device, every physics step: one snapshot per 16 steps.</summary>
    public void shotOpponentTurn()
    {
        if (!startMovement) return;
        if (!firstShotDone)
        {
            firstShotDone = true;
            PlayStrokeSound(multiFirstShotPower);
            return;
        }
        if (fixedCounter == 1)
        {
            if (multiplayerDataArray.Count == 0 && _finalSnapshotQueued)
            {
                startMovement = false;
                ReplayEnded();
            }
            else if (multiplayerDataArray.Count == 0)
            {
                // A snapshot is late: the balls roll on from the last one until it comes.
                if (!_replayWaited) Log.Info("The replay waits for a late snapshot");
                _replayWaited = true;
            }
            else
            {
                var snapshot = multiplayerDataArray.Dequeue();
                if (!isServer) BallSnapshot.Apply(snapshot, Gm.balls);
            }
        }
        if (canCount) fixedCounter = fixedCounter >= 15 ? 0 : fixedCounter + 1;
    }
}
