using System.Collections;
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Input;
using Quorrel.Game.Online;
using Quorrel.Game.Presentation;
using Quorrel.Game.Settings;
using Quorrel.Game.Table;
using Quorrel.Table;

namespace Quorrel.Game.Shot;

public sealed partial class CueController
{
    /// <summary>Degrees the cue turns per canvas unit of drag (a 1280-pixel-wide window: about 0.09° a pixel).</summary>
    public const float DragDegreesPerCanvasUnit = 0.06f;
    /// <summary>A fine-aim step of the arrow keys and the wheel, and the larger step with Shift.</summary>
    public const float FineAimDegrees = 0.1f;
    public const float CoarseAimDegrees = 1.0f;

    /// <summary>
    /// How far from the cue ball's centre a press turns the cue finely by its drag; a press further out on the
    /// table points the cue at the spot pressed (about three ball widths).
    /// </summary>
    public const float FineTurnRadius = 1.2f;
    /// <summary>How close to the cue's stick a press counts as taking hold of the cue: it turns finely too.</summary>
    public const float CueStickReach = 0.25f;

    /// <summary>Turn gathered from the pointer and the keys since the last aiming step, in degrees.</summary>
    private float _pendingTurn;
    /// <summary>A direction to point the cue in (the shot's angle in degrees) before the gathered turn, if any.</summary>
    private float? _pendingAim;
    /// <summary>The press that is held began on the table, with no panel open: its drag aims.</summary>
    private bool _pressAims;
    /// <summary>The held press began away from the cue ball: the cue points at the pointer while it is held.</summary>
    private bool _pressPoints;
    /// <summary>The held press picked the cue ball up where the pointer was a frame before (a fast drag from the ball).</summary>
    private bool _lateGrab;

    /// <summary>One aiming step: turns the cue by what the drag and the fine-aim keys gathered.</summary>
    public IEnumerator rotateCue()
    {
        canCheckAnotherCueRotation = false;
        if (movingWhiteBall || ballsInMovement || !isServer || cue is null)
        {
            _pendingTurn = 0;
            canCheckAnotherCueRotation = true;
            yield break;
        }

        var initRot = cue.Transform.Rotation;
        var rot = initRot;

        yield return new WaitForSeconds(0.01f);

        var ang = _pendingTurn;
        var aim = _pendingAim;
        _pendingTurn = 0;
        _pendingAim = null;
        if ((ang != 0 || aim is not null) && cue.Exists() && !movingWhiteBall && !ballsInMovement)
        {
            var euler = Mathf.ToEuler(cue.Transform.Rotation);
            rot = Mathf.FromEuler(euler with { Z = (aim ?? euler.Z) + ang });
            cue.Transform.Rotation = rot;
            if (isServer && Mathf.ToEuler(rot) != Mathf.ToEuler(initRot) && !Gm.offlineMode)
                RoomEventSender.Send(RoomEventCode.CueRotation, rot);
        }

        canCheckAnotherCueRotation = true;
        drawTargetLines();
    }

    /// <summary>Whether the table may be aimed now: this player's turn, nothing rolling, no panel or control in the way.</summary>
    private bool MayAim =>
        isServer && !ballsInMovement && !movingWhiteBall && !spinShowed && TableInput.PersonMayAct(World);

    /// <summary>
    /// A press went down: it aims if it landed on the table (or the cue ball) with no panel open. Away from the
    /// cue ball (and off the cue) it points the cue at the spot; near it, its drag turns the cue finely. A press
    /// on the table that the pointer reached within one frame from the cue ball in hand picks the ball up.
    /// </summary>
    private void NotePress()
    {
        var target = World.PressedObject;
        _pressAims = TableInput.PersonMayAct(World) && (target is null || target == GameObject);
        _pressPoints = false;
        if (!_pressAims) return;
        if (target is null && LateGrab()) { _pressAims = false; return; }
        var pointer = Input.PointerWorldPosition;
        _pressPoints = MayAim && target is null && !NearCueBallOrStick(new Vector2(pointer.X, pointer.Y));
    }

    /// <summary>Whether <paramref name="p"/> lies near the cue ball, or on the cue's stick behind it.</summary>
    private bool NearCueBallOrStick(Vector2 p)
    {
        var ball = new Vector2(Transform.Position.X, Transform.Position.Y);
        if (Vector2.Distance(p, ball) <= FineTurnRadius) return true;
        if (cue is null || cueRenderer is not { Enabled: true, Sprite: { } picture }) return false;
        var angle = cue.Transform.EulerAngles.Z * MathF.PI / 180f;
        var back = -new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var along = Vector2.Dot(p - ball, back);
        if (along < 0 || along > picture.WorldWidth) return false;
        return Vector2.Distance(p, ball + back * along) <= CueStickReach;
    }

    /// <summary>
    /// A fast drag from the cue ball in hand: the button went down on the ball, but the pointer had already left
    /// its ring when the frame read it. Where the pointer was a frame before decides: the ball is picked up there.
    /// </summary>
    private bool LateGrab()
    {
        if (!Gm.hasCueInHand || !isServer || Input.PointerDelta == Vector2.Zero) return false;
        var before = World.ScreenToWorld(Input.PointerScreenPosition - Input.PointerDelta);
        var from = new Vector2(before.X, before.Y);
        if (Vector2.Distance(from, new Vector2(Transform.Position.X, Transform.Position.Y)) > HandGrabRadius) return false;
        GrabCueBall(from);
        if (!movingWhiteBall) return false;
        _lateGrab = true;
        FollowLateGrab();
        return true;
    }

    /// <summary>Every frame of a late grab: the ball follows the pointer while the button is held, and is let go with it.</summary>
    private void FollowLateGrab()
    {
        if (!_lateGrab) return;
        if (Input.GetMouseButton(0) && movingWhiteBall)
        {
            var pointer = Input.PointerWorldPosition;
            DragCueBall(new Vector2(pointer.X, pointer.Y));
            return;
        }
        _lateGrab = false;
        ReleaseCueBall();
    }

    /// <summary>The shot's angle, in degrees, from the cue ball towards <paramref name="spot"/>.</summary>
    private float AngleTowards(Vector3 spot)
    {
        var ball = Transform.Position;
        return MathF.Atan2(spot.Y - ball.Y, spot.X - ball.X) * 180f / MathF.PI;
    }

    /// <summary>
    /// Every frame: a press away from the cue ball points the cue at the pointer while held; a press near it
    /// turns the cue at a steady rate per unit of pointer movement (the first frame of a press never turns);
    /// the fine-aim keys and wheel turn it by steps. The power slider held stops all of them.
    /// </summary>
    private void GatherTurn()
    {
        var sliderHeld = ShotPowerIndicator is not null && ShotPowerIndicator.mouseDown;
        if (!MayAim || sliderHeld) { _pendingTurn = 0; _pendingAim = null; return; }

        var sensitivity = GameSettings.Of(World).AimSensitivity;
        if (Input.GetMouseButton(0) && _pressPoints)
        {
            if (Input.GetMouseButtonDown(0) || Input.PointerDelta != Vector2.Zero) _pendingAim = AngleTowards(Input.PointerWorldPosition);
        }
        else if (Input.GetMouseButton(0) && _pressAims && !Input.GetMouseButtonDown(0))
            _pendingTurn += DragTurn(Input.PointerDelta / World.Screen.CanvasScale, Input.PointerWorldPosition, Transform.Position) * sensitivity;

        var step = Input.ShiftHeld ? CoarseAimDegrees : FineAimDegrees;
        if (Input.GetKeyDown(Key.Left)) _pendingTurn += step;
        if (Input.GetKeyDown(Key.Right)) _pendingTurn -= step;
        if (Input.Scroll != 0) _pendingTurn += MathF.Sign(Input.Scroll) * step;
    }

    /// <summary>
    /// Degrees a drag of <paramref name="canvasDelta"/> (canvas units, y down as the window reports it) turns
    /// the cue: the larger of the two movements, signed so that the cue follows the pointer around the ball.
    /// </summary>
    public static float DragTurn(Vector2 canvasDelta, Vector3 pointer, Vector3 ball)
    {
        var horizontal = canvasDelta.X;
        var vertical = -canvasDelta.Y;
        float ang;
        if (MathF.Abs(horizontal) > MathF.Abs(vertical))
        {
            ang = horizontal;
            if (pointer.Y > ball.Y) ang = -ang;
        }
        else
        {
            ang = vertical;
            if (pointer.X < ball.X) ang = -ang;
        }
        return ang * DragDegreesPerCanvasUnit;
    }

    /// <summary>One aim sweep: the aim line, the ghost ball and, for a permitted target, the two prediction lines.</summary>
    public void drawTargetLines()
    {
        if (ballsInMovement || posDetector is null) return;
        var ball = Transform.Position;
        var dir = AimLine.Direction(ball - posDetector.Transform.Position);
        if (!float.IsFinite(dir.X)) return;

        lineRenderer?.SetPosition(0, new Vector3(ball.X, ball.Y, GuideZ));

        ray = new Ray(ball, dir);
        var hit = Physics.SphereCast(ball, radius, dir, out hitInfo, AimLine.Reach, layerMask);
        // Nothing ahead within reach (a pocket mouth): the guide still ends where the cue ball meets the
        // cushion line or drops, so it never shows an old aim.
        endPosition = AimLine.End(ray.Origin, ray.Direction, hit ? hitInfo.Distance : null);
        endPosition.Z = GuideZ;
        if (circle is not null) circle.Transform.Position = endPosition;
        lineRenderer?.SetPosition(1, endPosition);

        var hitTag = hit ? hitInfo.Collider?.Tag ?? "" : "";
        if (hitTag.Contains(BallTags.BallPrefix, StringComparison.Ordinal))
        {
            var n = BallTags.NumberOf(hitTag);
            if (MayHitFirst(n)) drawLine(new Vector3(ball.X, ball.Y, GuideZ));
            else
            {
                wrongBall?.SetActive(true);
                if (_circleLine is not null) _circleLine.Enabled = false;
                ballCollideFirst = false;
                SetPredictionLines(false);
            }
        }
        else
        {
            wrongBall?.SetActive(false);
            if (_circleLine is not null) _circleLine.Enabled = true;
            ballCollideFirst = false;
            SetPredictionLines(false);
        }
    }

    /// <summary>Centres of the balls on the table other than the cue ball and <paramref name="except"/>.</summary>
    private IEnumerable<Vector2> OtherBallsOnTable(GameObject? except)
    {
        var balls = Gm.balls;
        for (var i = 1; i < balls.Count; i++)
        {
            var b = balls[i];
            if (b == except || !b.ActiveInHierarchy) continue;
            var sensor = b.GetComponent<LockZPosition>();
            if (sensor is not null && (!sensor.ballActive || sensor.poted)) continue;
            var p = b.Transform.Position;
            yield return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>A guide line's end from <paramref name="start"/> along <paramref name="offset"/>, cut where the ball would meet a cushion or another ball.</summary>
    private Vector3 ClippedEnd(Vector3 start, Vector3 offset, GameObject? movingBall)
    {
        var length = new Vector2(offset.X, offset.Y).Length();
        if (length < 1e-6f) return start with { Z = GuideZ };
        var direction = new Vector2(offset.X, offset.Y) / length;
        var free = GuideClip.Free(new Vector2(start.X, start.Y), direction, length, OtherBallsOnTable(movingBall));
        return new Vector3(start.X + direction.X * free, start.Y + direction.Y * free, GuideZ);
    }

    /// <summary>Whether ball <paramref name="n"/> may be the first ball the player at the table touches.</summary>
    private bool MayHitFirst(int n) => AimLine.MayHitFirst(n, Gm.playersHaveTypes, isServer ? Gm.ownSolids : !Gm.ownSolids);

    private void SetPredictionLines(bool enabled)
    {
        if (lineRenderer2 is not null) lineRenderer2.Enabled = enabled;
        if (lineRenderer3 is not null) lineRenderer3.Enabled = enabled;
    }

    /// <summary>Draws the object ball's path and the cue ball's deflection for a permitted target.</summary>
    public void drawLine(Vector3 linePos)
    {
        wrongBall?.SetActive(false);
        if (_circleLine is not null) _circleLine.Enabled = true;

        var t = hitInfo.Transform?.Position ?? endPosition;
        lineRenderer3?.SetPosition(0, new Vector3(t.X, t.Y, GuideZ));

        var v = new Vector3(t.X, t.Y, GuideZ) - endPosition;
        var length = 0.25f * Gm.cueAim + 3.0f;
        var target = hitInfo.Transform?.GameObject;
        lineRenderer3?.SetPosition(1, ClippedEnd(t, new Vector3(v.X * length, v.Y * length, 0), target));

        var q = new Vector3(v.Y * length, -v.X * length, 0);
        var p = endPosition + q;
        var angle = AngleBetweenThreePoints(linePos, endPosition, p);
        if (angle < 90.0f || angle > 270.0f)
        {
            q = new Vector3(-v.Y * length, v.X * length, 0);
            p = endPosition + q;
        }
        lineRenderer2?.SetPosition(0, endPosition);
        lineRenderer2?.SetPosition(1, ClippedEnd(endPosition, q, target));

        ballCollideFirst = true;
        if (Gm.showTargetLines) SetPredictionLines(true);
    }

    /// <summary>The angle at <paramref name="b"/> between the directions to <paramref name="a"/> and <paramref name="c"/>, in degrees in [0, 360).</summary>
    public static float AngleBetweenThreePoints(Vector3 a, Vector3 b, Vector3 c) =>
        MathF.Abs(MathF.Atan2(b.X - c.X, b.Y - c.Y) - MathF.Atan2(b.X - a.X, b.Y - a.Y)) * 57.29578f;
}
