using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Match;
using Quorrel.Game.Shot;
using Quorrel.Game.State;
using Quorrel.Game.Table;
using Quorrel.Table;

namespace Quorrel.Game.Scenes;

/// <summary>
/// Plays the game scene by program, for the scripted mode and for tests: places balls, aims, strokes and
/// reports the match state. It acts through the same scripts a player's input reaches, inside their world.
/// </summary>
public sealed class MatchDriver(World world)
{
    private GameManager Gm => GameManager.Of(world);

    private CueController Cue => Gm.cueController.Exists() ? Gm.cueController! : throw new InvalidOperationException("No game scene is running.");

    /// <summary>
    /// Puts ball <paramref name="number"/> (0 the cue ball) at rest at (x, y) on the table. Online the server keeps the
    /// table: only this player's cue ball in hand can be placed, and it goes as a player's drag puts it.
    /// </summary>
    public void PlaceBall(int number, float x, float y)
    {
        using var current = world.Enter();
        if (number < 0 || number >= Gm.balls.Count) throw new ArgumentOutOfRangeException(nameof(number), "Balls are numbered 0 to 15.");
        if (!Gm.offlineMode)
        {
            if (number != 0 || !Cue.CueBallInHand) throw new InvalidOperationException("Online only the cue ball in hand can be placed: the server keeps the table.");
            Cue.GrabCueBall();
            Cue.DragCueBall(new Vector2(x, y));
            Cue.ReleaseCueBall();
            return;
        }
        var ball = Gm.balls[number];
        var body = ball.GetComponent<Rigidbody>()!;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.Position = new Vector3(x, y, TableGeometry.BallZ);
        if (number == 0 && Cue.cue is { } cue) cue.Transform.Position = new Vector3(x, y, cue.Transform.Position.Z);
    }

    /// <summary>Turns the cue so that the shot goes at <paramref name="degrees"/> (0 along +x, counter-clockwise).</summary>
    public void AimAt(float degrees)
    {
        using var current = world.Enter();
        var cc = Cue;
        if (cc.cue is null) return;
        var ball = cc.Transform.Position;
        cc.cue.Transform.Position = new Vector3(ball.X, ball.Y, cc.cue.Transform.Position.Z);
        cc.cue.Transform.Rotation = Mathf.RotationZ(degrees);
        cc.drawTargetLines();
    }

    /// <summary>
    /// Takes a shot with power 1..50 and a spin point given as the small spin marker's offset from its centre
    /// (each within ±1.65): the shot goes at the next physics step, as after a release of the power slider.
    /// </summary>
    public void Stroke(int power, float spinX = 0, float spinY = 0)
    {
        using var current = world.Enter();
        if (power is < ShotStroke.MinPower or > ShotStroke.MaxPower) throw new ArgumentOutOfRangeException(nameof(power), "Power runs from 1 to 50.");
        Cue.Strike(power, new Vector2(spinX, spinY));
    }

    /// <summary>Whether the last shot has come to rest and its turn change is done.</summary>
    public bool ShotSettled => Gm.cueController.Exists() && !Cue.ballsInMovement && !Cue.dataSent && !Cue.shouldShot;

    /// <summary>Whether the rack has been broken on this table, by this game's shot or by the opponent's replayed one.</summary>
    public bool RackBroken => Gm.cueController.Exists() && Gm.ballsStriked;

    /// <summary>The match state and the balls, ready to serialise as JSON.</summary>
    public MatchState Dump()
    {
        var gm = Gm;
        var balls = new List<BallState>();
        for (var i = 0; i < gm.balls.Count; i++)
        {
            var ball = gm.balls[i];
            var body = ball.GetComponent<Rigidbody>();
            var sensor = ball.GetComponent<LockZPosition>();
            var p = ball.Transform.Position;
            var v = body?.Velocity ?? Vector3.Zero;
            balls.Add(new BallState(i, ball.Tag, Round(p.X), Round(p.Y), Round(p.Z), Round(v.X), Round(v.Y),
                sensor?.ballActive ?? true, sensor?.poted ?? false, ball.ActiveInHierarchy));
        }
        var cc = gm.cueController.Exists() ? gm.cueController : null;
        return new MatchState(
            world.Time.Time, world.Scenes.ActiveScene, gm.offlineMode, gm.tableNumber, gm.offlinePlayerTurn, gm.offlinePlayer1OwnSolid,
            gm.ownSolids, gm.playersHaveTypes, gm.ballsStriked, gm.hasCueInHand, gm.wasFault, gm.faultMessage, gm.validPot,
            gm.validPotsCount, gm.solidPoted, gm.stripedPoted, gm.ballTouchedBand, gm.firstBallTouched, gm.ballTouchBeforeStrike.ToList(),
            gm.iWon, gm.iLost, gm.stopTimer, gm.calledPocket, gm.calledPocketID, cc?.isServer ?? false, cc?.ballsInMovement ?? false,
            gm.gameControllerScript.Exists() ? gm.gameControllerScript!.BubbleText : "", balls);
    }

    private static float Round(float v) => MathF.Round(v, 4);
}

/// <summary>One ball as the scripted mode reports it.</summary>
public sealed record BallState(int Number, string Tag, float X, float Y, float Z, float Vx, float Vy, bool OnTable, bool Potted, bool Active);

/// <summary>The match as the scripted mode reports it.</summary>
public sealed record MatchState(
    float Time, string Scene, bool OfflineMode, int TableNumber, int OfflinePlayerTurn, bool OfflinePlayer1OwnSolid,
    bool OwnSolids, bool PlayersHaveTypes, bool BallsStriked, bool HasCueInHand, bool WasFault, string FaultMessage, bool ValidPot,
    int ValidPotsCount, int SolidPoted, int StripedPoted, int BallTouchedBand, bool FirstBallTouched, List<string> BallTouchBeforeStrike,
    bool IWon, bool ILost, bool StopTimer, bool CalledPocket, int CalledPocketID, bool IsServer, bool BallsInMovement,
    string Bubble, List<BallState> Balls);
