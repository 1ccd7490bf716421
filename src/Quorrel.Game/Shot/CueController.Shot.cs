using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Online;
using Quorrel.Game.Scenes;
using Quorrel.Table;

namespace Quorrel.Game.Shot;

public sealed partial class CueController
{
    /// <summary>Takes the pending shot: power and spin become one impulse on the cue ball.</summary>
    public void shotMyTurn()
    {
        var gm = Gm;
        if (!gm.opponentActive || gm.stopTimer || !shouldShot || steps < 1 || !isServer || myRigidbody is null || posDetector is null) return;

        shotMyTurnDone = true;
        foreach (var ball in gm.balls)
        {
            var body = ball.GetComponent<Rigidbody>();
            if (body is not null) body.MaxAngularVelocity = GameSceneBuilder.BallMaxSpin;
        }
        opponentBallsStoped = false;
        myRigidbody.Velocity = Vector3.Zero;
        // Every ball rests: from a clock at zero the shot plays as the shot runner plays it, whenever it is taken.
        PhysicsScene.Of(World).RestartClock();

        var dir = ShotStroke.Direction(Transform.Position - posDetector.Transform.Position);

        var p0 = myRigidbody.Position;
        // A cue ball left on the first-flight layer by an earlier shot would pass through the balls.
        GameObject.Layer = ballCollideFirst ? Layers.CueBallFirstFlight : Layers.Balls;
        initShotPos = p0;
        circleShotPos = circle?.Transform.Position ?? p0;
        shotDirection = dir;

        var force = ShotStroke.Impulse(dir, steps, gm.cuePower);

        if (audioSources.Count > 0)
        {
            var stroke = audioSources[^1];
            stroke.Volume = (MathF.Abs(force.X) + MathF.Abs(force.Y) + MathF.Abs(force.Z)) / 1.8f;
            stroke.Play();
        }
        gameControllerScript?.stopSound();

        // The watcher replays from snapshots; the event's world point already carries the turned offset.
        var point = ShotStroke.StrikePoint(p0, trickShotAdd, dir);
        myRigidbody.AddForceAtPosition(force, point, ForceMode.Impulse);

        ballsInMovement = true;
        gm.hasCueInHand = false;

        RoomEventSender.Send(RoomEventCode.ShotImpulse, new[] { force, point });

        targetLine?.SetActive(false);
        gm.stopTimer = true;
        dataSent = true;
        shouldShot = false;
    }

    /// <summary>Impulse per step of power for a cue of the given power attribute.</summary>
    public static float ShotStrength(int cuePower) => ShotStroke.ShotStrength(cuePower);

    /// <summary>Puts the cue ball exactly at the predicted contact once its first flight reaches the target.</summary>
    public void checkFirstCollision()
    {
        if (!ballCollideFirst || GameObject.Layer != Layers.CueBallFirstFlight || myRigidbody is null) return;
        var flight = new FirstFlight(initShotPos, shotDirection, new Vector2(circleShotPos.X, circleShotPos.Y));
        if (!Physics.SphereCast(initShotPos, radius, shotDirection, out var hit, flight.Travelled(Transform.Position), layerMask)) return;
        if (!hit.Collider.Exists() || !FirstFlight.Reached(hit.Collider!.IsTrigger, hit.Collider.Tag)) return;
        Log.Info("fix pos");
        myRigidbody.Position = flight.ContactAt(Transform.Position.Z);
        GameObject.Layer = Layers.Balls;
    }
}
