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

    /// <summary>Start of the opponent's shot (event 0): keep the impulse, empty the queue.</summary>
    private void OnShotImpulse(Vector3[] shot)
    {
        multiFirstShotPower = shot[0];
        firstShotDone = false;
        multiplayerDataArray.Clear();
        AwaitVerdict();
    }

    /// <summary>A snapshot of the opponent's rolling balls (event 5); the replay starts at the 20th.</summary>
    private void OnBallSnapshot(Vector3[] snapshot)
    {
        multiplayerDataArray.Enqueue(snapshot);
        counterFixPositionMulti += 1;
        Gm.stopTimer = true;
        if (counterFixPositionMulti != 20) return;
        Log.Info("AAAA");
        raisedSixEvent = false;
        startMovement = true;
        opponentShotStart = true;
        if (cueRenderer is not null) cueRenderer.Enabled = false;
        targetLine?.SetActive(false);
        canCount = true;
        ballsInMovement = true;
    }

    /// <summary>The opponent's balls have stopped (event 6): the last snapshot of the shot.</summary>
    private void OnFinalSnapshot(Vector3[] snapshot)
    {
        counterFixPositionMulti = 0;
        multiplayerDataArray.Enqueue(snapshot);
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
            if (multiplayerDataArray.Count == 0)
            {
                startMovement = false;
                ReplayEnded();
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
