using System.Collections;
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Rendering;
using Quorrel.Game.Match;
using Quorrel.Game.Presentation;
using Quorrel.Game.Scenes;
using Quorrel.Game.Shot;
using Quorrel.Game.State;

namespace Quorrel.Game.Opponent;

/// <summary>
/// The computer in one seat of an offline match. When its turn has started it searches its shot (on the search's
/// own threads in the window, at once headless), thinks for a human moment on the engine clock, then plays the
/// shot through the table's own controls, visibly: it carries the cue ball in hand to its spot, calls the
/// pocket where the table asks for one, turns the cue to the aim, sets the spin marker, pulls the power
/// slider and lets go. What the rules record and decide is then exactly as for a person.
/// </summary>
public sealed class ComputerOpponent : Behaviour
{
    public ComputerLevel level = ComputerLevel.Hard;
    /// <summary>The offline seat the computer plays: 1 breaks, 2 answers.</summary>
    public int seat = 2;
    public int seed;
    /// <summary>Search on a worker thread while frames go on (the window); false searches within the frame (headless, tests).</summary>
    public bool searchOnWorkerThread = true;
    /// <summary>The search's workers (1 for a search on one thread only); at most every core but the frame loop's.</summary>
    public int searchCores = ShotSearch.DefaultWorkers;
    public float minThinkSeconds = 1.0f;
    public float maxThinkSeconds = 2.0f;
    /// <summary>Seconds for each visible motion: carrying the cue ball, turning the cue, the spin, the pull.</summary>
    public float motionSeconds = 0.35f;

    /// <summary>Shots the computer has played in this match.</summary>
    public int ShotsPlayed { get; private set; }
    public ShotDecision? LastDecision => Decisions.Count > 0 ? Decisions[^1] : null;
    /// <summary>Every decision of this match, in order.</summary>
    public List<ShotDecision> Decisions { get; } = new();
    /// <summary>Engine time between the turn's start and each stroke, in order.</summary>
    public List<float> ThinkingTimes { get; } = new();
    /// <summary>The share of the turn clock left at each stroke.</summary>
    public List<float> ClockLeftAtStroke { get; } = new();

    private bool playing;
    private bool named;
    private ShotSearch? search;

    private static GameManager Gm => GameManager.Instance;

    protected override void Update()
    {
        if (!named) named = NamePlate();
        // People keep their hands off the table while the computer thinks and plays.
        TableInput.Of(World).Hold(this, playing || TurnIsMine());
        if (!playing && TurnIsMine()) StartRoutine(PlayTurn());
    }

    /// <summary>The match's texts name the computer's seat, and speak to the person in the other one.</summary>
    protected override void Start() => OfflineSeats.Of(World).SetComputer(seat, true);

    protected override void OnDestroy()
    {
        TableInput.Of(World).Hold(this, false);
        OfflineSeats.Of(World).SetComputer(seat, false);
    }

    /// <summary>The computer's turn has started and the table waits for its shot.</summary>
    public bool TurnIsMine()
    {
        var gm = Gm;
        if (!gm.offlineMode || gm.offlinePlayerTurn != seat || gm.stopTimer || gm.iWon || gm.iLost) return false;
        var cue = gm.cueController;
        return cue.Exists() && cue!.isServer && !cue.ballsInMovement && !cue.shouldShot && !cue.dataSent;
    }

    private IEnumerator PlayTurn()
    {
        playing = true;
        var started = Time.Time;
        var table = SceneTable.Read(Gm);
        var shotSeed = SeedMix.Of(seed, ShotsPlayed, (int)level);
        search ??= new ShotSearch(LevelProfile.For(level)) { MaxDegreeOfParallelism = searchCores };
        var searcher = search;
        var think = minThinkSeconds + (maxThinkSeconds - minThinkSeconds) * (float)new Random(shotSeed).NextDouble();

        ShotDecision? decision = null;
        Task<ShotDecision>? pending = null;
        // The search's own threads, below the frame's priority: the frame loop and the thread pool keep their cores.
        if (searchOnWorkerThread) pending = searcher.DecideAsync(table, shotSeed);
        else decision = searcher.Decide(table, shotSeed);
        // The thinking pause, like every motion below, runs on while no panel pauses the play.
        var thought = 0f;
        while (pending is { IsCompleted: false } || thought < think - 3 * motionSeconds)
        {
            if (!TurnIsMine()) { playing = false; yield break; }
            yield return null;
            if (!Paused) thought += Time.DeltaTime;
        }
        decision ??= pending!.Result;
        Decisions.Add(decision);
        var plan = decision.Plan;
        var cue = Gm.cueController!;
        var driver = new MatchDriver(World);

        while (Paused) yield return null;
        if (plan.CuePlacement is { } spot && Gm.hasCueInHand)
        {
            cue.GrabCueBall();
            var from = new Vector2(cue.Transform.Position.X, cue.Transform.Position.Y);
            foreach (var t in Motion())
            {
                cue.DragCueBall(Vector2.Lerp(from, spot, t));
                yield return null;
            }
            cue.DragCueBall(spot);
            cue.ReleaseCueBall();
        }
        // Offline the turn start never asks for a call, but the rules still judge pots against the called pocket.
        if (!Gm.calledPocket || table.Variant.MustCallPocket(table.OwnGroupCleared)) CallPocket(cue, plan.Pocket);

        var fromAngle = cue.cue?.Transform.EulerAngles.Z ?? plan.AngleDegrees;
        var turn = Mathf.DeltaAngle(fromAngle, plan.AngleDegrees);
        foreach (var t in Motion())
        {
            if (!TurnIsMine()) { playing = false; yield break; }
            driver.AimAt(fromAngle + turn * t);
            yield return null;
        }
        driver.AimAt(plan.AngleDegrees);

        if (plan.SpinX != 0 || plan.SpinY != 0)
        {
            foreach (var t in Motion())
            {
                ShowSpin(plan.SpinX * t, plan.SpinY * t);
                yield return null;
            }
        }
        ShowSpin(plan.SpinX, plan.SpinY);

        var power = cue.ShotPowerIndicator;
        var span = power?.posEnd is { } end ? end.Transform.LocalPosition.Y - power.initialPos.Y : 0;
        var ratio = Math.Min(1f, (plan.Power + 0.5f) / 50f);
        power?.Press(0);
        foreach (var t in Motion())
        {
            if (!TurnIsMine()) { power?.Release(); playing = false; yield break; }
            // The slider follows the pointer in its own update; the pull set here comes after it each frame.
            driver.AimAt(plan.AngleDegrees);
            power?.Pull(span * ratio * t);
            yield return null;
        }
        driver.AimAt(plan.AngleDegrees);
        while (Paused) yield return null;
        ThinkingTimes.Add(Time.Time - started);
        ClockLeftAtStroke.Add(ClockLeft());
        if (power is not null && span != 0)
        {
            power.Pull(span * ratio);
            power.Release();
        }
        // No slider in this scene (or it refused): the stroke goes to the table all the same.
        if (cue.steps != plan.Power || !cue.shouldShot) cue.Strike(plan.Power, new Vector2(plan.SpinX, plan.SpinY));
        ShotsPlayed++;
        while (cue.shouldShot) yield return null;
        playing = false;
    }

    /// <summary>Fractions 0..1 of one visible motion, one per frame; the motion holds while the play is paused.</summary>
    private IEnumerable<float> Motion()
    {
        var elapsed = 0f;
        while (elapsed < motionSeconds)
        {
            yield return Math.Clamp(elapsed / motionSeconds, 0, 1);
            if (!Paused) elapsed += Time.DeltaTime;
        }
    }

    /// <summary>A panel over the table (the menu, the settings, the rules, the help) holds the computer's play.</summary>
    private bool Paused => PanelStack.Of(World).PausesPlay;

    /// <summary>The spin markers show the offset, and the stroke takes it, as a drag of the marker does.</summary>
    private static void ShowSpin(float x, float y) => Gm.cueController!.SetSpin(new Vector2(x, y));

    private static void CallPocket(CueController cue, int pocket)
    {
        var wanted = pocket is >= 1 and <= 6 ? pocket : 1;
        foreach (var button in cue.callPocketsButtons)
        {
            var controller = button.GetComponent<CallPocketButtonController>();
            if (controller?.potNumber == wanted) { controller.Call(); return; }
        }
    }

    /// <summary>The share of the running turn clock still left.</summary>
    private float ClockLeft()
    {
        var hud = Gm.gameControllerScript;
        if (!hud.Exists()) return 1;
        var clock = seat == 1 ? hud!.imageClock1 : hud!.imageClock2;
        return clock?.FillAmount ?? 1;
    }

    /// <summary>Names the computer's plate and gives it the computer's picture, once the HUD has written its own.</summary>
    private bool NamePlate()
    {
        var name = World.FindIncludingInactive("Name" + seat)?.GetComponent<TextMesh>();
        var avatar = World.FindIncludingInactive("Avatar" + seat)?.GetComponent<SpriteRenderer>();
        if (name is null || name.Text.Length == 0) return false;
        name.Text = ComputerLevels.DisplayName(level);
        if (avatar is not null)
        {
            avatar.Sprite = ComputerPortrait.Sprite(avatar.Sprite);
            avatar.Color = new Color(1, 1, 1, 1);
        }
        return true;
    }
}
