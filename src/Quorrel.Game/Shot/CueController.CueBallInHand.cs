using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Input;
using Quorrel.Game.Online;
using Quorrel.Game.Presentation;
using Quorrel.Game.Table;
using Quorrel.Table;

namespace Quorrel.Game.Shot;

public sealed partial class CueController
{
    // The cue ball in hand's rules are the table's (the server's referee holds placements to the same).
    public const float HandLimitLeft = CueBallPlacement.LimitLeft;
    public const float HandLimitRight = CueBallPlacement.LimitRight;
    public const float HandLimitRightBeforeBreak = CueBallPlacement.LimitRightBeforeBreak;
    public const float HandLimitBottom = CueBallPlacement.LimitBottom;
    public const float HandLimitTop = CueBallPlacement.LimitTop;
    /// <summary>Closest the cue ball in hand and a re-spot point may come to an object ball.</summary>
    public const float MinDistanceToBall = CueBallPlacement.BallClearance;
    public const float RespotY = CueBallRespot.LineY;
    public const float RespotZ = TableGeometry.BallZ;

    /// <summary>How far from the cue ball's centre a press picks it up: the hand marker's ring.</summary>
    public const float HandGrabRadius = 0.37f;

    /// <summary>Where the pointer held the cue ball, from the ball's centre: the ball keeps that offset while dragged.</summary>
    private Vector2 _grabOffset;

    protected override void OnPointerDown(PointerEvent e) => PressCueBall(e);

    protected override void OnPointerDrag(PointerEvent e) => DragCueBallWith(e);

    protected override void OnPointerUp(PointerEvent e) => ReleaseCueBall();

    /// <summary>A press on the cue ball or anywhere inside its hand ring (the ring's area forwards here).</summary>
    internal void PressCueBall(PointerEvent e)
    {
        if (!TableInput.PersonMayAct(World)) return;
        GrabCueBall(new Vector2(e.WorldPosition.X, e.WorldPosition.Y));
    }

    internal void DragCueBallWith(PointerEvent e)
    {
        if (movingWhiteBall && Input.PointerDelta != Vector2.Zero) DragCueBall(new Vector2(e.WorldPosition.X, e.WorldPosition.Y));
    }

    /// <summary>
    /// The player pressed on the cue ball (at <paramref name="pointer"/>, world x and y, when known). The hand
    /// marker stays on the ball while it can be moved; it is drawn around the ball, which stays visible.
    /// </summary>
    public void GrabCueBall(Vector2? pointer = null)
    {
        if (!Gm.hasCueInHand) return;
        var ball = new Vector2(Transform.Position.X, Transform.Position.Y);
        _grabOffset = pointer is { } p ? ball - p : Vector2.Zero;
        HideAllControllers();
        movingWhiteBall = true;
        if (Gm.ballsStriked) RoomEventSender.Send(RoomEventCode.HandAfterBreak, 1);
        else
        {
            whiteBallLimits?.SetActive(true);
            RoomEventSender.Send(RoomEventCode.HandBeforeBreak, 1);
        }
    }

    /// <summary>The player dragged the cue ball to the pointer at <paramref name="pointer"/> (world x and y).</summary>
    public void DragCueBall(Vector2 pointer)
    {
        if (!Gm.hasCueInHand || !isServer) return;
        // The ball goes where the pointer holds it, so a grab at the ring's edge does not jump. A pointer on a ball
        // leaves it where it was, and so does a place that would touch one (the limits can hold it beside a ball).
        var wanted = pointer + _grabOffset;
        var balls = ObjectBallsOnTable();
        if (CueBallPlacement.TouchesBall(wanted, balls) || CueBallPlacement.Drag(wanted, Gm.ballsStriked, balls) is not { } spot) return;
        var position = new Vector3(spot, Transform.Position.Z);
        Place(myRigidbody, position);
        MoveHandToBall();
        RoomEventSender.Send(RoomEventCode.HandPosition, position);
    }

    /// <summary>
    /// Puts the cue ball in hand at <paramref name="wanted"/>, or the nearest place it may lie: inside the drag
    /// limits and clear of the pockets, so that it never drops while it is placed. Returns where it went.
    /// </summary>
    private Vector3 PlaceInHand(Vector3 wanted)
    {
        var spot = CueBallPlacement.Nearest(new Vector2(wanted.X, wanted.Y), Gm.ballsStriked);
        var position = new Vector3(spot, wanted.Z);
        Place(myRigidbody, position);
        return position;
    }

    /// <summary>Balls 0 to 15 in the table plane as they lie now; null for the cue ball and the balls off the table.</summary>
    private Vector2?[] ObjectBallsOnTable()
    {
        var balls = Gm.balls;
        var result = new Vector2?[16];
        for (var i = 1; i < balls.Count && i < result.Length; i++)
        {
            var ball = balls[i];
            if (!ball.ActiveInHierarchy || ball.GetComponent<LockZPosition>() is { } sensor && (!sensor.ballActive || sensor.poted)) continue;
            var p = ball.Transform.Position;
            result[i] = new Vector2(p.X, p.Y);
        }
        return result;
    }

    /// <summary>The cue ball is this player's to place: in hand on their turn, before the shot is under way.</summary>
    public bool CueBallInHand => Gm.hasCueInHand && isServer && !shouldShot && !shotMyTurnDone && !ballsInMovement;

    /// <summary>
    /// The cue ball in hand reached a pocket's circle while it was being placed: it stays on the table, at the
    /// nearest place it may lie. True when that happened (the pocket must not take it).
    /// </summary>
    public bool KeepInHandOnTable()
    {
        if (!CueBallInHand) return false;
        Log.Info("The cue ball in hand stays on the table");
        PlaceInHand(Transform.Position);
        MoveHandToBall();
        return true;
    }

    /// <summary>The hand marker to the cue ball's x and y, keeping its depth.</summary>
    private void MoveHandToBall()
    {
        if (ballHand is null) return;
        var ball = Transform.Position;
        ballHand.Transform.Position = new Vector3(ball.X, ball.Y, ballHand.Transform.Position.Z);
    }

    /// <summary>The player let go of the cue ball; it stays in hand until the shot.</summary>
    public void ReleaseCueBall()
    {
        if (!Gm.hasCueInHand || !movingWhiteBall) return;
        ShowAllControllers();
        movingWhiteBall = false;
        MoveHandToBall();
        ballHand?.SetActive(true);
        whiteBallLimits?.SetActive(false);
        RoomEventSender.Send(RoomEventCode.HandReleased, 1);
    }

    /// <summary>Puts the cue ball back on the table on the re-spot line: at the centre, or in the break area.</summary>
    public void getNewWhiteBallPosition(bool center)
    {
        var body = myRigidbody ?? GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.Constraints = Engine.RigidbodyConstraints.FreezePositionZ;
            body.MaxAngularVelocity = ShotStroke.BallMaxSpin;
        }

        var spot = CueBallRespot.Find(center, ObjectBallsOnTable());
        var position = new Vector3(spot, RespotZ);
        Place(body, position);
        var lockZ = GetComponent<LockZPosition>();
        if (lockZ is not null) lockZ.ballActive = true;
        GameObject.SetActive(true);
        lockZ?.ShowOnTable();

        MoveHandToBall();
        Place(body, position);
        lockZ?.CancelInvoke();
    }

    private void Place(Rigidbody? body, Vector3 position)
    {
        if (body is not null) body.Position = position;
        else Transform.Position = position;
    }
}
