/*
 * Runs a small search across frames: findNewPosition stops the cue ball and arms the probe, the
 * trigger callbacks keep the overlap flag current, and Update either steps on or places the ball.
 * The search lasts until Update sees the flag false.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.State;
using Quorrel.Table;

namespace Quorrel.Game.Table;

/// <summary>
/// A trigger probe that looks for a free spot for the cue ball: it steps 0.1 towards −x each frame from
/// (0, −0.69) until its trigger no longer overlaps a ball, then puts the cue ball there.
/// </summary>
public sealed class FindNewWhiteBallPosition : Behaviour
{
    public static readonly Vector3 StartPoint = new(0, -0.69f, -0.24f);

    public GameObject? ballHand;
    public bool triggerCollides = true;
    public bool findNew;
    public Vector3 newPos;

    public void findNewPosition()
    {
        var white = GameManager.Instance.whiteBall;
        var body = white?.GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            // Replaces the constraints set when the ball sank along z, so it is held in the
            // table's plane again.
            body.Constraints = RigidbodyConstraints.FreezePositionZ;
        }
        newPos = StartPoint;
        Transform.Position = newPos;
        findNew = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Tag.Contains(BallTags.BallPrefix, StringComparison.Ordinal)) return;
        triggerCollides = true;
        Log.Info("Trigger enter");
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.Tag.Contains(BallTags.BallPrefix, StringComparison.Ordinal)) return;
        triggerCollides = false;
        Log.Info("Trigger exit");
    }

    protected override void Update()
    {
        if (!findNew) return;
        if (triggerCollides)
        {
            // Only x changes: three overlapping frames in a row bring the probe from 0 to about
            // −0.3.
            newPos.X -= 0.1f;
            Transform.Position = newPos;
            return;
        }
        // Cleared before the null check, so the search ends even without a cue ball.
        findNew = false;
        var white = GameManager.Instance.whiteBall;
        if (white is null) return;
        var body = white.GetComponent<Rigidbody>();
        if (body is not null) body.Position = newPos;
        else white.Transform.Position = newPos;
        var lockZ = white.GetComponent<LockZPosition>();
        // Shadow and rest detection skip a ball while this is false.
        if (lockZ is not null) lockZ.ballActive = true;
        white.SetActive(true);
        // Cancels an unfinished drop and restores the radius and renderer that sinking changed.
        lockZ?.ShowOnTable();
        if (ballHand is not null)
        {
            var p = white.Transform.Position;
            // The hand keeps its own z and follows only x and y.
            ballHand.Transform.Position = new Vector3(p.X, p.Y, ballHand.Transform.Position.Z);
        }
    }
}
