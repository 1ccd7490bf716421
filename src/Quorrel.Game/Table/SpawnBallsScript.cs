using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Rendering;
using Quorrel.Game.Match;
using Quorrel.Game.Online;
using Quorrel.Game.Shot;
using Quorrel.Game.State;
using Quorrel.Table;

namespace Quorrel.Game.Table;

/// <summary>
/// Racks the sixteen balls when the game scene starts and owns the table's ball list; online it streams the
/// shooter's ball states, detects rest on both sides, ends the shooter's shot and announces who plays next.
/// </summary>
public sealed class SpawnBallsScript : Behaviour
{
    /// <summary>Free-slot list of the rack, (row, column), in its starting order.</summary>
    public static readonly (int Row, int Column)[] RackSlots = Rack.Slots;

    // ---- scene ----
    /// <summary>The object-ball template; its position is the rack apex, its collider gives the radius.</summary>
    public GameObject? ballTemplate;
    /// <summary>Makes a copy of the template (the scene's prefab instantiation).</summary>
    public Func<GameObject>? instantiateTemplate;
    public GameObject? whiteBallObject;
    /// <summary>Texture of ball n at index n − 1.</summary>
    public List<Texture?> texturesArray = new();
    /// <summary>Chooses the random rack slots.</summary>
    public Random random = Random.Shared;

    // ---- state ----
    public CueController? cueControllerScript;
    public List<GameObject> balls = new();
    public List<BallRenderer?> renderers = new();
    public List<Rigidbody> rigidbodies = new();
    public List<LockZPosition?> enabledScripts = new();
    public int updateCount;
    public int updatesCount;
    public int a = 1;

    /// <summary>The resting positions of balls 1..15 this device racked (index n − 1).</summary>
    public Vector3[] rackPositions = new Vector3[15];

    private static GameManager Gm => GameManager.Instance;

    protected override void Awake()
    {
        var white = whiteBallObject ?? throw new InvalidOperationException("SpawnBalls needs the cue-ball object.");
        var template = ballTemplate ?? throw new InvalidOperationException("SpawnBalls needs the ball template.");
        var copy = instantiateTemplate ?? throw new InvalidOperationException("SpawnBalls needs a way to copy the template.");

        cueControllerScript = white.GetComponent<CueController>();
        World.Screen.NeverSleep = true;

        balls = new List<GameObject>(16);
        renderers = new List<BallRenderer?>(16);
        rigidbodies = new List<Rigidbody>(16);
        enabledScripts = new List<LockZPosition?>(16);

        white.Tag = BallTags.WhiteBall;
        AddBall(white);
        Gm.whiteBall = white;

        var r = template.GetComponent<SphereCollider>()?.Radius ?? TableGeometry.BallRadius;
        var free = new List<(int Row, int Column)>(RackSlots);
        var origin = template.Transform.Position;
        var s = template.Transform.LocalScale.X;
        var d = 2 * r * s;

        for (var n = 1; n <= 15; n++)
        {
            var ball = copy();
            var mesh = ball.GetComponent<BallRenderer>();
            if (mesh is not null && n - 1 < texturesArray.Count) mesh.Texture = texturesArray[n - 1];
            ball.Tag = BallTags.ForBall(n);
            ball.Name = "Ball" + n;
            AddBall(ball);

            if (!Gm.roomOwner)
            {
                ball.SetActive(false);
                continue;
            }
            var index = Rack.ChooseSlot(n, free.Count, random);
            var (row, column) = free[index];
            free.RemoveAt(index);
            var position = RackPosition(origin, d, row, column);
            Place(ball, position);
            rackPositions[n - 1] = position;
        }

        Gm.balls = balls;

        if (Gm.roomOwner)
        {
            Log.Info("Raise 198");
            RoomEventSender.Send(RoomEventCode.RackPositions, rackPositions.ToArray());
        }
        else if (Gm.initPositions is { } received && Gm.receivedInitPositions) PlaceRack(received);
    }

    /// <summary>The room owner's rack (event 198) on the other player's table; a rematch's rack can come after its scene started.</summary>
    public void PlaceRack(IReadOnlyList<Vector3> received)
    {
        for (var i = 0; i < received.Count && i + 1 < balls.Count; i++)
        {
            Place(balls[i + 1], received[i]);
            balls[i + 1].SetActive(true);
        }
    }

    /// <summary>Where the rack slot (row, column) lies: rows go back from the apex, columns across, a ball's width apart.</summary>
    public static Vector3 RackPosition(Vector3 apex, float ballDiameter, int row, int column) => Rack.Position(apex, ballDiameter, row, column);

    private void AddBall(GameObject ball)
    {
        balls.Add(ball);
        renderers.Add(ball.GetComponent<BallRenderer>());
        var body = ball.GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"'{ball.Name}' has no rigid body.");
        body.MaxAngularVelocity = ShotStroke.BallMaxSpin;
        rigidbodies.Add(body);
        enabledScripts.Add(ball.GetComponent<LockZPosition>());
    }

    private static void Place(GameObject ball, Vector3 position)
    {
        var body = ball.GetComponent<Rigidbody>();
        if (body is not null) body.Position = position;
        else ball.Transform.Position = position;
    }

    // ---------------- snapshot stream (shooter) ----------------

    protected override void FixedUpdate()
    {
        var cc = cueControllerScript;
        if (cc is not null && cc.ballsInMovement && a == 1 && cc.canRun && cc.isServer) sendData();
        a = a >= 15 ? 0 : a + 1;
    }

    /// <summary>Sends the current ball states as a snapshot (online only).</summary>
    public void sendData() => RoomEventSender.Send(RoomEventCode.BallSnapshot, BallSnapshot.Capture(rigidbodies));

    // ---------------- rest detection ----------------

    /// <summary>Every ball on the table (potted balls aside) has stopped.</summary>
    public bool AllActiveBallsRest()
    {
        for (var i = 0; i < rigidbodies.Count; i++)
        {
            var script = enabledScripts[i];
            if (script is not null && !script.ballActive) continue;
            if (!balls[i].ActiveInHierarchy) continue;
            if (!BallRest.HasStopped(rigidbodies[i])) return false;
        }
        return true;
    }

    protected override void Update()
    {
        var cc = cueControllerScript;
        if (cc is null) return;

        if (!cc.isServer && cc.opponentShotStart)
        {
            if (AllActiveBallsRest() && updatesCount > 10)
            {
                Log.Info("Raise event 10");
                cc.opponentShotStart = false;
                cc.ReplayRested();
                RoomEventSender.Send(RoomEventCode.ReplaySettled);
                updatesCount = 0;
            }
            updatesCount++;
        }

        updateCount = (updateCount + 1) % 10;

        if ((cc.opponentBallsStoped || Gm.offlineMode) && updateCount == 0 && cc.dataSent && AllActiveBallsRest())
            EndShot(cc);
    }

    private void EndShot(CueController cc)
    {
        // Online the server's places are taken before the final snapshot tells the watcher where the balls rest.
        cc.OwnShotRested();
        cc.ballsInMovement = false;
        cc.canRun = false;
        cc.dataSent = false;
        a = 2;
        if (cc.cue is not null && Gm.balls.Count > 0)
        {
            var ball = Gm.balls[0].Transform.Position;
            var cuePos = cc.cue.Transform.Position;
            cc.cue.Transform.Position = new Vector3(ball.X, ball.Y, cuePos.Z);
        }
        Invoke(nameof(showLines), 0.1f);
        Log.Info("STOP - Data Sent");
        cc.shotMyTurnDone = false;
        RoomEventSender.Send(RoomEventCode.FinalSnapshot, BallSnapshot.Capture(rigidbodies));
        if (Gm.offlineMode && Gm.cueController.Exists()) Gm.cueController!.setTurnOffline(true);
    }

    /// <summary>Announces the next turn: the shooter keeps it (12), or the fault text (13) and the turn (9) go over.</summary>
    public void showLines()
    {
        var gm = Gm;
        var cuePosition = cueControllerScript?.cue?.Transform.Position ?? Vector3.Zero;
        if (!gm.wasFault)
        {
            Log.Info("Raise 12");
            RoomEventSender.Send(RoomEventCode.TurnStays, cuePosition);
            return;
        }
        Log.Info("Raise 9");
        if (gm.faultMessage.Length > 0)
        {
            if (gm.gameControllerScript.Exists()) gm.gameControllerScript!.showMessage(gm.faultMessage);
            RoomEventSender.Send(RoomEventCode.FaultMessage, gm.faultMessage);
        }
        RoomEventSender.Send(RoomEventCode.TurnToWatcher, cuePosition);
        gm.faultMessage = "";
    }
}
