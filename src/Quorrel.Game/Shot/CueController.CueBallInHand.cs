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
    public const float HandLimitLeft = -5.165135860443115f;
    public const float HandLimitRight = 5.202874183654785f;
    public const float HandLimitRightBeforeBreak = -2.735605001449585f;
    public const float HandLimitBottom = -3.0976219177246094f;
    public const float HandLimitTop = 1.804677963256836f;
    /// <summary>Closest the pointer (while dragging) and a re-spot point may come to an object ball.</summary>
    public const float MinDistanceToBall = 0.38f;
    public const float RespotY = -0.69f;
    public const float RespotZ = -0.24f;
    public const float RespotStep = -0.1f;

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
        // The ball goes where the pointer holds it, so a grab at the ring's edge does not jump.
        var wanted = pointer + _grabOffset;
        var balls = Gm.balls;
        for (var i = 1; i < balls.Count; i++)
        {
            var p = balls[i].Transform.Position;
            if (Vector2.Distance(wanted, new Vector2(p.X, p.Y)) < MinDistanceToBall) return;
        }
        var position = PlaceInHand(new Vector3(wanted, Transform.Position.Z));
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
        if (myRigidbody is not null) myRigidbody.Position = position;
        else Transform.Position = position;
        return position;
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

        var start = center ? 0.0f : -2.9f;
        var x = FreeRespotX(start, RespotStep);
        if (x < HandLimitLeft) x = FreeRespotX(start, -RespotStep);

        var position = new Vector3(x, RespotY, RespotZ);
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

    /// <summary>
    /// Steps along the re-spot line from <paramref name="start"/> until no object ball lies within 0.38.
    /// The scan towards negative x ends at the table's left limit; the caller then scans the other way.
    /// </summary>
    private float FreeRespotX(float start, float step)
    {
        var x = start;
        var balls = Gm.balls;
        var i = 1;
        while (i < balls.Count)
        {
            var p = balls[i].Transform.Position;
            if (Vector2.Distance(new Vector2(x, RespotY), new Vector2(p.X, p.Y)) < MinDistanceToBall)
            {
                x += step;
                if (x < HandLimitLeft || x > HandLimitRight) return x;
                i = 1;
                continue;
            }
            i++;
        }
        return x;
    }
}
