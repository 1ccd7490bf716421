using System.Globalization;
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Rendering;
using Quorrel.Game.Shot;
using Quorrel.Game.State;
using Quorrel.Table;

namespace Quorrel.Game.Table;

/// <summary>
/// The per-ball sensor of the table: it records contacts and pockets into the shot record through the
/// eight-ball rules (the record lives in the rule flags of <see cref="GameManager"/>), takes a potted ball
/// off the table to the collection point, plays the table sounds and lays settling balls to rest
/// (<see cref="BallRest"/>).
/// </summary>
public sealed class LockZPosition : Behaviour
{
    public Rigidbody? rigid;
    public bool poted;
    public bool ballActive = true;
    /// <summary>Material the collider takes when the ball is potted (a dead, non-bouncing surface).</summary>
    public PhysicMaterial? material;
    public PotedBallsGUIController? potedBallsGUI;
    public bool ballMoved;
    public bool audioDisabled;
    /// <summary>0 ball click, 1 pocket drop, 2 cushion hit, 3 rolling at the collection point.</summary>
    public List<AudioSource> audioSources = new();
    public bool ballInactivePlayedAudio;
    public bool firstBallPot;
    /// <summary>On the cue ball: the first object ball it touched in this shot.</summary>
    public int ballNumber;

    /// <summary>The collection point potted balls are moved to.</summary>
    public Vector3 collectionPoint = TableGeometry.CollectionPoint;

    private static GameManager Gm => GameManager.Instance;

    protected override void Awake()
    {
        audioSources = GetComponents<AudioSource>();
        rigid = GetComponent<Rigidbody>();
        var mesh = GetComponent<BallRenderer>();
        if (mesh is not null) mesh.SortingLayerName = TableSortingLayers.tableLayer;
        FindTray();
    }

    protected override void Start()
    {
        if (!potedBallsGUI.Exists()) FindTray();
    }

    private void FindTray() => potedBallsGUI = World.FindIncludingInactive("PotedBallsGUI")?.GetComponent<PotedBallsGUIController>();

    /// <summary>
    /// Lays a ball that only creeps to rest, every physics step (before the step), so a shot plays the same at any
    /// frame rate and as the shot runner plays it.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (rigid is not null && ballActive && BallRest.IsSettling(rigid) && !rigid.IsSleeping()) rigid.Sleep();
    }

    protected override void Update()
    {
        Drop();
        if (rigid is null) return;
        if (ballMoved && !audioDisabled && BallRest.IsSettling(rigid))
        {
            Log.Info("AUDIO STOP");
            Audio(3)?.Stop();
            audioDisabled = true;
        }
    }

    private AudioSource? Audio(int index) => index < audioSources.Count ? audioSources[index] : null;

    // ---------------- pockets ----------------

    protected override void OnTriggerEnter(Collider other) => EnterPocket(other.Tag);

    /// <summary>The ball entered the trigger tagged <paramref name="triggerTag"/>.</summary>
    public void EnterPocket(string triggerTag)
    {
        Log.Info("TRIGGER: " + triggerTag);
        if (poted || !TableSensor.IsPocket(triggerTag)) return;
        // The cue ball in hand is being placed, not played: it is never lost to a pocket.
        if (Tag == BallTags.WhiteBall && GetComponent<CueController>() is { } cue && cue.KeepInHandOnTable()) return;

        Audio(1)?.Play();
        var n = BallTags.NumberOf(Tag);
        if (n is > 0 and not BallNumbers.Black) firstBallPot = true;

        var pocket = BallTags.PocketOf(triggerTag);
        if (pocket is >= 1 and <= 6) _pocketCentre = new Vector2(TableGeometry.Pockets[pocket].X, TableGeometry.Pockets[pocket].Y);
        var shot = GameShotRecord.Read(Gm);
        var verdict = TableSensor.Pocket(shot, Tag, triggerTag);
        GameShotRecord.Write(shot, Gm);
        Log.Info("POT");

        if (verdict == PotVerdict.CueBallFoul)
        {
            DisableWhiteBall();
            return;
        }
        if (verdict == PotVerdict.BlackTooEarly) Log.Info("Poted 8 ball - game over");
        poted = true;
        DisableBall(Tag);
    }

    /// <summary>The player's group is all potted: solids and 7 solids down, or stripes and 7 stripes down.</summary>
    public static bool OwnGroupCleared(GameManager gm) => EightBallRules.GroupCleared(gm.ownSolids, gm.solidPoted, gm.stripedPoted);

    // ---------------- taking a potted ball off the table ----------------

    public void DisableBall(string tag)
    {
        Log.Info("Disable");
        var n = BallTags.NumberOf(tag);
        if (n is >= 1 and <= 15 && n != 8 && potedBallsGUI.Exists()) potedBallsGUI!.hidePotedBall(n - 1);
        var collider = GetComponent<SphereCollider>();
        if (collider is not null) collider.Material = material;
        ballActive = false;
        SinkOutOfPlane();
        Invoke(nameof(disableMeshRenderer), 1.0f);
        Invoke(nameof(showMessage), 3.5f);
    }

    public void DisableWhiteBall()
    {
        Log.Info("Disable White ball");
        ballActive = false;
        SinkOutOfPlane();
        Invoke(nameof(deactiveWhite), 1.0f);
    }

    /// <summary>Seconds a potted ball takes to drop from the pocket's mouth into its hole.</summary>
    public const float DropSeconds = 0.12f;
    /// <summary>Speed along +z of a ball that drops into a pocket (<see cref="PottedBall.SinkSpeed"/>).</summary>
    public const float SinkSpeed = PottedBall.SinkSpeed;

    private Vector2? _pocketCentre;
    private Vector2 _dropFrom;
    private float _dropTime = -1;

    /// <summary>
    /// The ball leaves the plane of the table: it falls (z grows) while it drops into the pocket's hole, where
    /// it is hidden. It no longer travels on across the table, so it never shows over a rail or the HUD.
    /// </summary>
    private void SinkOutOfPlane()
    {
        if (rigid is null) return;
        // As PottedBall.TakeOff does it to a simulated ball.
        rigid.Constraints = (RigidbodyConstraints)(int)PottedBall.Constraints;
        rigid.Velocity = PottedBall.SinkVelocity;
        rigid.AngularVelocity = Vector3.Zero;
        var p = rigid.Position;
        _dropFrom = new Vector2(p.X, p.Y);
        _dropTime = 0;
    }

    /// <summary>Every frame of the drop: towards the hole's centre, shrinking, then out of sight.</summary>
    private void Drop()
    {
        if (_dropTime < 0 || rigid is null) return;
        _dropTime += Time.DeltaTime;
        var t = Math.Clamp(_dropTime / DropSeconds, 0f, 1f);
        var target = _pocketCentre ?? _dropFrom;
        var xy = Vector2.Lerp(_dropFrom, target, t);
        rigid.Position = new Vector3(xy.X, xy.Y, rigid.Position.Z);
        rigid.Velocity = PottedBall.SinkVelocity;
        var mesh = GetComponent<BallRenderer>();
        if (mesh is not null) mesh.Radius = TableGeometry.BallRadius * (1 - 0.35f * t);
        if (t < 1) return;
        _dropTime = -1;
        if (mesh is not null)
        {
            mesh.Enabled = false;
            mesh.Radius = TableGeometry.BallRadius;
        }
    }

    /// <summary>Shows the ball again at its full size (a potted cue ball put back on the table).</summary>
    public void ShowOnTable()
    {
        _dropTime = -1;
        var mesh = GetComponent<BallRenderer>();
        if (mesh is null) return;
        mesh.Radius = TableGeometry.BallRadius;
        mesh.Enabled = true;
    }

    public void disableMeshRenderer()
    {
        var mesh = GetComponent<BallRenderer>();
        if (mesh is not null) mesh.Enabled = false;
    }

    public void deactiveWhite() => GameObject.SetActive(false);

    /// <summary>Queues the move to the collection point, at least 2 s after the previous move.</summary>
    public void showMessage()
    {
        var now = Time.Time;
        var d = now - Gm.messageTime;
        Log.Info("Time diff: " + d.ToString(CultureInfo.InvariantCulture));
        if (d <= 2.0f)
        {
            Log.Info("Show message with delay");
            Invoke(nameof(movePosition), 2.0f - d);
        }
        else movePosition();
    }

    public void movePosition()
    {
        Log.Info("Play sound!!");
        Gm.messageTime = Time.Time;
        Audio(3)?.Play();
        if (rigid is not null)
        {
            rigid.Sleep();
            rigid.Position = collectionPoint;
            rigid.Sleep();
        }
        else Transform.Position = collectionPoint;
        ShowOnTable();
        Invoke(nameof(setBallMoved), 1.0f);
    }

    public void setBallMoved() => ballMoved = true;

    // ---------------- contacts ----------------

    protected override void OnCollisionEnter(Collision collision) =>
        Touch(collision.Tag, collision.GameObject.GetComponent<Rigidbody>()?.Velocity ?? Vector3.Zero);

    /// <summary>This ball touched an object tagged <paramref name="otherTag"/> moving at <paramref name="otherVelocity"/>.</summary>
    public void Touch(string otherTag, Vector3 otherVelocity)
    {
        Log.Info("COLLISION: " + otherTag);
        var gm = Gm;
        var myTag = Tag;
        var iAmBall = myTag.Contains(BallTags.BallPrefix, StringComparison.Ordinal);
        var otherIsBall = otherTag.Contains(BallTags.BallPrefix, StringComparison.Ordinal);
        var myVelocity = rigid?.Velocity ?? Vector3.Zero;

        if (iAmBall && otherTag == BallTags.Bumper && Audio(2) is { } cushion)
        {
            cushion.Volume = SpeedSum(myVelocity) * 0.125f;
            cushion.Play();
        }

        if (iAmBall && otherIsBall && audioSources.Count > 0)
        {
            if (!ballActive)
            {
                if (!ballInactivePlayedAudio)
                {
                    audioSources[0].Volume = 0.6f;
                    audioSources[0].Play();
                    ballInactivePlayedAudio = true;
                }
            }
            else
            {
                audioSources[0].Volume = MathF.Min(SpeedSum(myVelocity), SpeedSum(otherVelocity)) / 10f;
                audioSources[0].Play();
            }
        }

        var shot = GameShotRecord.Read(gm);
        var first = TableSensor.Contact(shot, myTag, otherTag);
        GameShotRecord.Write(shot, gm);
        if (first != FirstTouch.NotFirst) ballNumber = BallTags.NumberOf(otherTag);
        if (first == FirstTouch.Checked) Log.Info("Inside");
    }

    private static float SpeedSum(Vector3 v) => MathF.Abs(v.X) + MathF.Abs(v.Y) + MathF.Abs(v.Z);
}
