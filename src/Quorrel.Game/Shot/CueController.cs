using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Animation;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Rendering;
using Quorrel.Game.Match;
using Quorrel.Game.Online;
using Quorrel.Game.State;
using Quorrel.Game.Table;
using Quorrel.Table;

namespace Quorrel.Game.Shot;

/// <summary>
/// The cue ball's script and the hub of shot play on this device: set-up of the table controls, aiming and
/// the aim guide, the shot impulse, the end-of-shot rules and turn changes, calling a pocket, the cue ball
/// in hand, the replay of the opponent's shot and the match's room events.
/// </summary>
public sealed partial class CueController : Behaviour
{
    /// <summary>Depth at which the aim guide is drawn.</summary>
    public const float GuideZ = -3.0f;

    // ---- scene references ----
    public GameObject? cue;
    /// <summary>The cue's picture, shown and hidden with the controls.</summary>
    public SpriteRenderer? cueRenderer;
    public GameObject? posDetector;
    public List<Sprite> cueTextures = new();
    public GameObject? targetLine;
    public LineRenderer? lineRenderer;
    public LineRenderer? lineRenderer2;
    public LineRenderer? lineRenderer3;
    public GameObject? circle;
    public GameObject? wrongBall;
    public int layerMask = Layers.AllLayers;
    public GameObject? ShotPowerInd;
    public GameObject? gameControllerObject;
    public GameObject? audioController;
    public GameObject? ballHand;
    public GameObject? chatButton;
    public TextMesh? prizeText;
    public GameObject? youWonMessage;
    public GameObject? cueSpinObject;
    public GameObject? whiteBallLimits;

    // ---- found or set at start ----
    public Rigidbody? myRigidbody;
    public float radius;
    public ShotPowerScript? ShotPowerIndicator;
    public GameControllerScript? gameControllerScript;
    public PotedBallsGUIController? potedBallsGUI;
    public List<AudioSource> audioSources = new();

    // ---- turn and shot state ----
    public bool isServer;
    public RaycastHit hitInfo;
    public Ray ray;
    public Vector3 endPosition;
    public bool ballCollideFirst;
    public bool displayTouched;
    public bool canCheckAnotherCueRotation = true;
    public bool spinShowed;
    public bool movingWhiteBall;
    public int steps;
    public bool shouldShot;
    public Vector3 trickShotAdd;
    /// <summary>The spin marker's offset from its centre that <see cref="trickShotAdd"/> was made from.</summary>
    public Vector2 spinMarker;
    public bool shotMyTurnDone;
    public bool ballsInMovement;
    public bool dataSent;
    public bool canRun;
    public bool opponentBallsStoped;
    public Vector3 initShotPos;
    public Vector3 circleShotPos;
    public Vector3 shotDirection;
    public bool canShowControllers = true;

    private LineRenderer? _circleLine;
    private readonly ShotMotionLog _motionLog = new();

    private static GameManager Gm => GameManager.Instance;

    protected override void Awake() => SubscribeToRoomEvents();

    protected override void OnEnable()
    {
        // A routine stops with its object; a cue ball that was potted and comes back must be able to aim again.
        canCheckAnotherCueRotation = true;
    }

    protected override void OnDestroy() => removeOnEventCall();

    protected override void Start()
    {
        var gm = Gm;
        changeCueImage(gm.roomOwner ? gm.cueIndex : gm.opponentCueIndex);
        if (gm.offlineMode && chatButton is not null) chatButton.SetActive(false);

        Log.Info("Minus Coins");
        if (!gm.offlineMode) gm.playfabManager?.TakeStake();

        gm.audioSources = audioController?.GetComponents<AudioSource>() ?? new List<AudioSource>();
        audioSources = GetComponents<AudioSource>();

        gm.iWon = false;
        gm.iLost = false;
        // The last shot of the match before (a rematch, the next match against the computer) may have left its
        // pot flags set; the reset of the match state keeps them, and the break would read them as its own.
        ClearShotFlags();
        setPrizeText();

        potedBallsGUI = World.FindIncludingInactive("PotedBallsGUI")?.GetComponent<PotedBallsGUIController>();
        gm.ballHand = ballHand;
        gm.cueController = this;
        ShotPowerIndicator = ShotPowerInd?.GetComponent<ShotPowerScript>();
        gameControllerScript = gameControllerObject?.GetComponent<GameControllerScript>();
        gm.gameControllerScript = gameControllerScript;

        circle = World.FindIncludingInactive("Circle");
        targetLine = World.FindIncludingInactive("TargetLine");
        lineRenderer = World.FindIncludingInactive("Line")?.GetComponent<LineRenderer>();
        lineRenderer2 = World.FindIncludingInactive("Line2")?.GetComponent<LineRenderer>();
        lineRenderer3 = World.FindIncludingInactive("Line3")?.GetComponent<LineRenderer>();
        _circleLine = circle?.GetComponent<LineRenderer>();

        gm.showTargetLines = TableVariant.ShowsAimLines(gm.tableNumber);
        var variant = TableVariant.ForTable(gm.tableNumber);
        gm.callPocketBlack = variant.CallPocketBlack;
        gm.callPocketAll = variant.CallPocketAll;
        if (!gm.showTargetLines)
        {
            if (lineRenderer2 is not null) lineRenderer2.Enabled = false;
            if (lineRenderer3 is not null) lineRenderer3.Enabled = false;
        }

        var sphere = GetComponent<SphereCollider>();
        radius = (sphere?.Radius ?? TableGeometry.BallRadius) * Transform.LocalScale.X;
        myRigidbody = GetComponent<Rigidbody>();
        MoveCueToBall();

        isServer = false;
        if (gm.roomOwner)
        {
            ballHand?.SetActive(true);
            gm.hasCueInHand = true;
            isServer = true;
            opponentBallsStoped = true;
            PlayMatchSound(0);
        }
        PlayMatchSound(1);
        canCount = false;
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            steps = 0;
            displayTouched = true;
            NotePress();
        }
        if (Input.GetMouseButtonUp(0))
        {
            canRun = true;
            displayTouched = false;
        }
        if (!Input.GetMouseButtonDown(0)) FollowLateGrab();
        GatherTurn();
        if (!spinShowed && canCheckAnotherCueRotation) StartRoutine(rotateCue());
        if (!isServer) drawTargetLines();
        _motionLog.Frame(Time.UnscaledTimeAsDouble, Log);
    }

    /// <summary>The hand marker stays on the cue ball wherever the ball is put (dragged, re-spotted, placed by a script).</summary>
    protected override void LateUpdate()
    {
        if (ballHand is not null && ballHand.ActiveSelf) MoveHandToBall();
    }

    protected override void FixedUpdate()
    {
        checkFirstCollision();
        shotOpponentTurn();
        shotMyTurn();
    }

    // ---------------- pictures and controls ----------------

    /// <summary>Shows cue picture <paramref name="index"/>; a number beyond the list shows the last picture.</summary>
    public void changeCueImage(int index)
    {
        if (cueRenderer is null || cueTextures.Count == 0) return;
        cueRenderer.Sprite = cueTextures[Math.Clamp(index, 0, cueTextures.Count - 1)];
    }

    public void ShowAllControllers()
    {
        if (!canShowControllers) return;
        Log.Info("Showing controllers");
        targetLine?.SetActive(true);
        MoveCueToBall();
        if (cueRenderer is not null) cueRenderer.Enabled = true;
    }

    public void HideAllControllers()
    {
        targetLine?.SetActive(false);
        if (cueRenderer is not null) cueRenderer.Enabled = false;
    }

    private void MoveCueToBall()
    {
        if (cue is null) return;
        var ball = Gm.balls.Count > 0 ? Gm.balls[0].Transform.Position : Transform.Position;
        var z = cue.Transform.Position.Z;
        cue.Transform.Position = new Vector3(ball.X, ball.Y, z);
    }

    /// <summary>The prize label: twice the stake in the short coin format, or "Practice" offline.</summary>
    public void setPrizeText()
    {
        if (prizeText is null) return;
        prizeText.Text = Gm.offlineMode ? "Practice" : ShortCoinFormat.Format(2L * Gm.payoutCoins);
    }

    /// <summary>Stops the turn clock (for scene animations).</summary>
    public void stopTimer() => Gm.stopTimer = true;

    /// <summary>Plays match sound <paramref name="index"/>: 0 turn start, 1 game start, 2 foul, 3 game over.</summary>
    private static void PlayMatchSound(int index)
    {
        var sources = Gm.audioSources;
        if (index < sources.Count && sources[index].Exists()) sources[index].Play();
    }

    private SpinController? Spin => cueSpinObject?.GetComponent<SpinController>();

    private Animator? PowerPanelAnimator => ShotPowerIndicator?.anim;
}
