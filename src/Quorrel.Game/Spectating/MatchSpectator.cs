using System.Numerics;
using Quorrel.Contracts.Realtime;
using Quorrel.Engine;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;
using Quorrel.Game.Match;
using Quorrel.Game.Online;
using Quorrel.Game.State;
using Quorrel.Game.Table;

namespace Quorrel.Game.Spectating;

/// <summary>
/// A spectator's table: it starts from the server's table when the watch began, replays the shooter's snapshots as the
/// watching player's table does, takes each verdict's places once the replay rests, shows the shooter's aim with the
/// cue, and tells whose turn it is with the players' plates and the mover's clock ring (which only shows the time, it
/// ends nothing). It sends nothing; leaving returns to the friends screen.
/// </summary>
public sealed class MatchSpectator : Behaviour
{
    public TextMesh? name1;
    public TextMesh? name2;
    public SpriteRenderer? clock1;
    public SpriteRenderer? clock2;
    public GameControllerScript? hud;
    public SpawnBallsScript? spawner;
    public GameObject? cue;
    public Text? caption;

    private readonly SpectatorReplay _replay = new();
    private ShotVerdict? _pending;
    private IRoomEventChannel? _channel;
    private int _mover = 1;
    private float _turnStarted;
    private bool _wasWatching;

    private static GameManager Gm => GameManager.Instance;
    private SpectatedMatch? Match => Gm.spectating;

    protected override void Start()
    {
        _channel = Gm.roomChannel;
        _channel?.AddCallback(OnEvent);
        if (cue is not null) cue.GetComponent<SpriteRenderer>()!.Enabled = false;
        if (Match?.Table is { } table) Adopt(table);
        ShowNames();
    }

    protected override void OnDestroy() => _channel?.RemoveCallback(OnEvent);

    /// <summary>Leaves the match and goes back to the friends screen.</summary>
    public void Leave()
    {
        if (Gm.playfabManager is Accounts.PlayFabManager manager)
        {
            manager.StopWatching();
            return;
        }
        // No online side (a demonstration table): back to the friends screen all the same.
        Gm.spectating = null;
        Gm.openFriendsOnMenu = true;
        World.Scenes.LoadScene(SceneNames.Menu);
    }

    public void OnEvent(RoomEvent e)
    {
        switch (e.Code, e.Content)
        {
            case (RoomEventCode.RackPositions, Vector3[] rack):
                spawner?.PlaceRack(rack);
                StartTurn(1);
                break;
            case (RoomEventCode.ShotImpulse, Vector3[]):
                _replay.Begin();
                ShowCue(false);
                break;
            case (RoomEventCode.BallSnapshot, Vector3[] snapshot): _replay.Add(snapshot, last: false, Time.UnscaledTimeAsDouble); break;
            case (RoomEventCode.FinalSnapshot, Vector3[] snapshot): _replay.Add(snapshot, last: true, Time.UnscaledTimeAsDouble); break;
            case (RoomEventCode.CueRotation, Quaternion rotation) when !_replay.Running:
                AimAtCueBall();
                if (cue is not null) cue.Transform.Rotation = rotation;
                ShowCue(true);
                break;
            case (RoomEventCode.ShotVerdict or RoomEventCode.TurnTimedOut or RoomEventCode.MatchResumed, ShotVerdict verdict):
                _pending = verdict;
                if (!_replay.Running) AdoptPending();
                break;
            case (RoomEventCode.PlayerLeft, int actor):
                Say((Match?.NameOf(actor) ?? "A player") + " left the match");
                break;
        }
    }

    protected override void FixedUpdate()
    {
        if (!_replay.Running) return;
        if (_replay.Step() is { } snapshot) BallSnapshot.Apply(snapshot, Gm.balls);
        if (!_replay.Running) AdoptPending();
    }

    protected override void Update()
    {
        ShowNames();
        // The room closed (its players gone) once the delayed stream caught up: nothing more will come.
        var watching = World.Services.Get<RealtimeConnection>()?.IsWatching == true;
        if (_wasWatching && !watching) Say("The match has ended");
        _wasWatching = watching;
        // The mover's ring runs down over the turn's length; the other stays full. Only the server ends a turn.
        var left = Math.Clamp(1 - (Time.Time - _turnStarted) / Math.Max(1f, Gm.playerTime), 0f, 1f);
        if (clock1 is not null) clock1.FillAmount = _mover == 1 ? left : 1;
        if (clock2 is not null) clock2.FillAmount = _mover == 2 ? left : 1;
    }

    private void AdoptPending()
    {
        if (_pending is not { } verdict) return;
        _pending = null;
        Adopt(verdict);
    }

    private void Adopt(ShotVerdict verdict)
    {
        var differences = VerdictAdoption.Adopt(Gm, verdict, cueBall: true);
        if (differences.Count > 0) Log.Info("The watched replay lay off the verdict: " + string.Join("; ", differences));
        if (verdict.MatchOver) StartTurn(SpectatorSeats.SeatOf(verdict.Shooter));
        else StartTurn(SpectatorSeats.SeatOf(verdict.NextPlayer));
        HideShadowsOffTable();
        var text = SpectatorSeats.Caption(verdict, actor => Match?.NameOf(actor) ?? "");
        if (text is not null) Say(text);
        ShowCue(false);
    }

    /// <summary>A ball this table never racked (it was potted before the watch began) keeps no shadow on the cloth.</summary>
    private static void HideShadowsOffTable()
    {
        foreach (var ball in Gm.balls)
            if (!ball.ActiveInHierarchy && ball.GetComponent<FakeShadowController>()?.shadow is { } shadow) shadow.SetActive(false);
    }

    private void StartTurn(int seat)
    {
        _mover = seat;
        _turnStarted = Time.Time;
        if (hud is not null) hud.currentImage = seat;
    }

    private void ShowNames()
    {
        if (Match is not { } match) return;
        if (name1 is not null) name1.Text = match.NameOf(1);
        if (name2 is not null) name2.Text = match.NameOf(2);
    }

    private void Say(string text)
    {
        if (caption is not null) caption.Value = text;
    }

    private void ShowCue(bool shown)
    {
        if (cue?.GetComponent<SpriteRenderer>() is { } renderer) renderer.Enabled = shown;
    }

    private void AimAtCueBall()
    {
        if (cue is null || Gm.balls.Count == 0) return;
        var ball = Gm.balls[0].Transform.Position;
        cue.Transform.Position = new Vector3(ball.X, ball.Y, cue.Transform.Position.Z);
    }
}
