using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Online;
using Quorrel.Table;

namespace Quorrel.Game.Shot;

public sealed partial class CueController
{
    /// <summary>
    /// The one way a stroke reaches the table: the power slider's release (pulled by the pointer, the keys or
    /// the computer) and the scripted driver all come here. The power (kept within 0..<see cref="ShotStroke.MaxPower"/>)
    /// and the spin marker's offset are set together; a power of at least 1 arms the shot, which the next
    /// physics step takes (<see cref="shotMyTurn"/>) while this device holds the turn and the clock runs.
    /// Returns whether a shot was armed.
    /// </summary>
    public bool Strike(int power, Vector2 spin)
    {
        SetSpin(spin);
        steps = Math.Clamp(power, 0, ShotStroke.MaxPower);
        if (steps < 1) return false;
        // The guide, and so the first-contact correction, is that of the aim as it stands now.
        drawTargetLines();
        if (Gm.ballHand.Exists()) Gm.ballHand!.SetActive(false);
        // Letting go of a stroke is a release: online it lets the shot's snapshots go out, keys or pointer.
        canRun = true;
        shouldShot = true;
        if (cueRenderer is not null) cueRenderer.Enabled = false;
        PowerPanelAnimator?.Play("ShotPowerAnimation");
        return true;
    }

    /// <summary>
    /// The one writer of the spin: the marker's offset from its centre is kept within
    /// <see cref="ShotSpin.MarkerRange"/>, becomes the strike point's offset (<see cref="trickShotAdd"/>)
    /// and shows on both spin markers. The spin drag, the turn's reset, the computer, the opponent's marker
    /// (event 11) and every stroke set it here.
    /// </summary>
    public void SetSpin(Vector2 markerOffset)
    {
        spinMarker = ShotSpin.ClampMarker(markerOffset);
        trickShotAdd = ShotSpin.MarkerOffset(spinMarker);
        Spin?.ShowMarkers(spinMarker);
    }

    /// <summary>Takes the pending shot: power and spin become one impulse on the cue ball.</summary>
    public void shotMyTurn()
    {
        var gm = Gm;
        if (!gm.opponentActive || gm.stopTimer || !shouldShot || steps < 1 || !isServer || myRigidbody is null || posDetector is null) return;

        shotMyTurnDone = true;
        foreach (var ball in gm.balls)
        {
            var body = ball.GetComponent<Rigidbody>();
            if (body is not null) body.MaxAngularVelocity = ShotStroke.BallMaxSpin;
        }
        opponentBallsStoped = false;
        myRigidbody.Velocity = Vector3.Zero;
        // Every ball rests: from a clock at zero the shot plays as the shot runner plays it, whenever it is taken.
        PhysicsScene.Of(World).RestartClock();

        var dir = ShotStroke.Direction(Transform.Position - posDetector.Transform.Position);
        var force = ShotStroke.Impulse(dir, steps, gm.cuePower);

        // The first flight goes along the impulse, as every table that knows the stroke (the server's too) finds it.
        var p0 = myRigidbody.Position;
        var flight = AimedFlight(p0, force);
        ballCollideFirst = flight is not null;
        // A cue ball left on the first-flight layer by an earlier shot would pass through the balls.
        GameObject.Layer = ballCollideFirst ? Layers.CueBallFirstFlight : Layers.Balls;
        initShotPos = p0;
        shotDirection = flight?.Direction ?? FirstFlight.AlongImpulse(force);
        circleShotPos = flight is { } f ? new Vector3(f.Contact, p0.Z) : p0;

        PlayStrokeSound(force);

        // The watcher replays from snapshots; the event's world point already carries the turned offset.
        var point = ShotStroke.StrikePoint(p0, trickShotAdd, dir);
        myRigidbody.AddForceAtPosition(force, point, ForceMode.Impulse);

        ballsInMovement = true;
        gm.hasCueInHand = false;
        AwaitVerdict();

        RoomEventSender.Send(RoomEventCode.ShotImpulse, new[] { force, point });
        Log.Info("Stroke played");
        _motionLog.Stroke(gm.balls, Time.UnscaledTimeAsDouble, own: true);

        targetLine?.SetActive(false);
        gm.stopTimer = true;
        dataSent = true;
        shouldShot = false;
    }

    /// <summary>The first flight of a stroke of <paramref name="force"/> from <paramref name="ball"/>: to the ball its aim meets, when that may be hit first.</summary>
    private FirstFlight? AimedFlight(Vector3 ball, Vector3 force)
    {
        var along = FirstFlight.AlongImpulse(force);
        var hit = Physics.SphereCast(ball, radius, along, out var sweep, AimLine.Reach, layerMask);
        var tag = hit ? sweep.Collider?.Tag : null;
        return FirstFlight.Aimed(ball, along, tag, hit ? sweep.Distance : 0, Gm.playersHaveTypes, Gm.ownSolids);
    }

    /// <summary>The stroke's sound, as loud as its impulse is strong; the clock's warning stops. The shot and its replay both sound so.</summary>
    private void PlayStrokeSound(Vector3 impulse)
    {
        if (audioSources.Count > 0)
        {
            var stroke = audioSources[^1];
            stroke.Volume = (MathF.Abs(impulse.X) + MathF.Abs(impulse.Y) + MathF.Abs(impulse.Z)) / 1.8f;
            stroke.Play();
        }
        gameControllerScript?.stopSound();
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
