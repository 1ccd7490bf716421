using System.Collections;
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Online;
using Quorrel.Game.Table;

namespace Quorrel.Game.Shot;

public sealed partial class CueController
{
    /// <summary>One aiming step: turns the cue with the pointer's movement around the cue ball.</summary>
    public IEnumerator rotateCue()
    {
        canCheckAnotherCueRotation = false;
        if (movingWhiteBall || ballsInMovement || !isServer || cue is null)
        {
            canCheckAnotherCueRotation = true;
            yield break;
        }

        var ang = 0f;
        var initRot = cue.Transform.Rotation;
        var rot = initRot;

        var sliderHeld = ShotPowerIndicator is not null && ShotPowerIndicator.mouseDown;
        if (sliderHeld || !Input.GetMouseButton(0) || isFirstTouch)
        {
            isFirstTouch = false;
        }
        else
        {
            var horizontal = Input.GetAxis("Mouse X");
            var vertical = Input.GetAxis("Mouse Y");
            var pointer = Input.PointerWorldPosition;
            var ball = Transform.Position;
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
            var d = Vector2.Distance(new Vector2(touchMousePos.X, touchMousePos.Y), new Vector2(pointer.X, pointer.Y));
            ang *= TurnFactor(d);
            touchMousePos = pointer;
        }

        yield return new WaitForSeconds(0.01f);

        if (Input.GetMouseButton(0) && cue.Exists())
        {
            var euler = Mathf.ToEuler(rot);
            rot = Mathf.FromEuler(euler with { Z = euler.Z + ang });
            cue.Transform.Rotation = rot;
            if (isServer && Mathf.ToEuler(rot) != Mathf.ToEuler(initRot) && !Gm.offlineMode)
                RoomEventSender.Send(RoomEventCode.CueRotation, rot);
        }

        canCheckAnotherCueRotation = true;
        drawTargetLines();
    }

    /// <summary>How much a step of the movement axis turns the cue: 0.075 for the slowest drag up to 6 for a fast one.</summary>
    public static float TurnFactor(float pointerTravel) => MathF.Min(MathF.Max(300f * pointerTravel, 1.5f) * 0.05f, 6.0f);

    /// <summary>One aim sweep: the aim line, the ghost ball and, for a permitted target, the two prediction lines.</summary>
    public void drawTargetLines()
    {
        if (ballsInMovement || posDetector is null) return;
        var ball = Transform.Position;
        var detector = posDetector.Transform.Position;
        var dir = Vector3.Normalize(new Vector3(ball.X - detector.X, ball.Y - detector.Y, 0));
        if (!float.IsFinite(dir.X)) return;

        lineRenderer?.SetPosition(0, new Vector3(ball.X, ball.Y, GuideZ));

        ray = new Ray(ball, dir);
        if (!Physics.SphereCast(ball, radius, dir, out hitInfo, 10.0f, layerMask)) return;

        endPosition = ray.Origin + Vector3.Normalize(ray.Direction) * hitInfo.Distance;
        endPosition.Z = GuideZ;
        if (circle is not null) circle.Transform.Position = endPosition;
        lineRenderer?.SetPosition(1, endPosition);

        var hitTag = hitInfo.Collider?.Tag ?? "";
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

    /// <summary>Whether ball <paramref name="n"/> may be the first ball the player at the table touches.</summary>
    private bool MayHitFirst(int n)
    {
        if (!Gm.playersHaveTypes) return true;
        var solidsGroup = isServer ? Gm.ownSolids : !Gm.ownSolids;
        if (n == 8) return true;
        return n < 8 ? solidsGroup : !solidsGroup;
    }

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
        lineRenderer3?.SetPosition(1, new Vector3(t.X + v.X * length, t.Y + v.Y * length, GuideZ));

        var q = new Vector3(v.Y * length, -v.X * length, 0);
        var p = endPosition + q;
        var angle = AngleBetweenThreePoints(linePos, endPosition, p);
        if (angle < 90.0f || angle > 270.0f)
        {
            q = new Vector3(-v.Y * length, v.X * length, 0);
            p = endPosition + q;
        }
        lineRenderer2?.SetPosition(0, endPosition);
        lineRenderer2?.SetPosition(1, new Vector3(p.X, p.Y, GuideZ));

        ballCollideFirst = true;
        if (Gm.showTargetLines) SetPredictionLines(true);
    }

    /// <summary>The angle at <paramref name="b"/> between the directions to <paramref name="a"/> and <paramref name="c"/>, in degrees in [0, 360).</summary>
    public static float AngleBetweenThreePoints(Vector3 a, Vector3 b, Vector3 c) =>
        MathF.Abs(MathF.Atan2(b.X - c.X, b.Y - c.Y) - MathF.Atan2(b.X - a.X, b.Y - a.Y)) * 57.29578f;
}
