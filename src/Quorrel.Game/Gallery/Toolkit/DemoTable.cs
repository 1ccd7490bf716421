using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Rendering;
using Quorrel.Game.Table;
using Quorrel.Table;

namespace Quorrel.Game.Gallery.Toolkit;

/// <summary>
/// Plays the demonstration table on the real physics: when every ball has come to rest, the player to move
/// picks an object ball with a clear path, takes aim for a few seconds (cue drawn back, guide line, ghost
/// ball and a label over the target), then strikes. Potted balls come back onto the table so the show
/// goes on, and the player who potted plays again. "Break" racks the balls again and breaks.
/// </summary>
public sealed class DemoTable : Behaviour
{
    /// <summary>Seconds a turn may last; the turn clock drains over them.</summary>
    public const float TurnSeconds = 12f;

    private const float Radius = TableGeometry.BallRadius;
    private const float BreakSpeed = 24f;

    private readonly List<DemoBall> _balls = new();
    private readonly Random _random = new(5);
    private DemoBall? _target;
    private float _strikeAt;
    private bool _wasAtRest;
    private bool _pottedThisStroke;

    public static Vector2 Middle => new(TableGeometry.CenterX, TableGeometry.CenterY);

    public SpriteRenderer? Cue { get; set; }
    public SpriteRenderer? CueShadow { get; set; }
    public LineRenderer? Guide { get; set; }
    public SpriteRenderer? GhostBall { get; set; }
    public TextMesh? TargetLabel { get; set; }

    /// <summary>Whether the guide line and ghost ball show while the cue takes aim.</summary>
    public bool ShowGuide { get; set; } = true;

    /// <summary>0 or 1: whose turn it is.</summary>
    public int CurrentPlayer { get; private set; }

    /// <summary>Seconds into the current turn (the clock runs while the balls are still).</summary>
    public float TurnTime { get; private set; }

    public int Strokes { get; private set; }

    /// <summary>A ball dropped: the player whose stroke it was and the ball's number.</summary>
    public event Action<int, int>? Potted;

    public IReadOnlyList<DemoBall> Balls => _balls;

    public DemoBall CueBall => _balls[0];

    public void Add(DemoBall ball)
    {
        ball.Table = this;
        _balls.Add(ball);
        _balls.Sort((a, b) => a.Number.CompareTo(b.Number));
    }

    /// <summary>Racks the object balls as the game racks them, puts the cue ball on the head string and breaks.</summary>
    public void Break()
    {
        // Row by row from the apex; the black in the middle of the third row.
        int[] order = [1, 9, 2, 10, 8, 3, 11, 4, 12, 5, 13, 6, 14, 7, 15];
        var apex = TableGeometry.RackApex;
        var k = 0;
        for (var row = 0; row < 5; row++)
            for (var column = 0; column <= row; column++)
            {
                var at = SpawnBallsScript.RackPosition(apex, 2 * Radius, row, column);
                Place(_balls[order[k++]], new Vector2(at.X, at.Y));
            }
        var head = new Vector2(TableGeometry.CushionLeft + TableGeometry.Length * 0.25f, TableGeometry.CenterY + 0.12f);
        Place(CueBall, head);
        Strike(Vector2.Normalize(new Vector2(apex.X, apex.Y) - head) * BreakSpeed);
    }

    /// <summary>The physics dropped a ball into a pocket: it comes back on the foot spot (the cue ball on the head spot).</summary>
    public void Pot(DemoBall ball)
    {
        var spot = ball == CueBall
            ? new Vector2(TableGeometry.CushionLeft + TableGeometry.Length * 0.25f, TableGeometry.CenterY)
            : new Vector2(TableGeometry.RackApex.X, TableGeometry.RackApex.Y);
        Place(ball, FreeSpotNear(spot, ball));
        if (ball == CueBall) return;
        _pottedThisStroke = true;
        Potted?.Invoke(CurrentPlayer, ball.Number);
    }

    protected override void Update()
    {
        var atRest = _balls.All(b => b.IsAtRest);
        if (!atRest)
        {
            ShowAim(false);
            _wasAtRest = false;
            return;
        }
        if (!_wasAtRest) BeginTurn();
        _wasAtRest = true;
        TurnTime += Time.DeltaTime;
        _target ??= ChooseTarget();
        if (_target is null) return;

        var cue = CueBall.TablePosition;
        var target = _target.TablePosition;
        var direction = Vector2.Normalize(target - cue);
        var ghost = target - direction * 2 * Radius;
        AimAt(cue, direction, ghost, target);
        if (TurnTime < _strikeAt) return;
        Strike(direction * (7f + 5f * (float)_random.NextDouble()));
    }

    private void BeginTurn()
    {
        // A player who pots a ball plays again.
        if (Strokes > 0 && !_pottedThisStroke) CurrentPlayer = 1 - CurrentPlayer;
        TurnTime = 0;
        _target = null;
        _strikeAt = 2.2f + 2.5f * (float)_random.NextDouble();
    }

    private void Strike(Vector2 velocity)
    {
        ShowAim(false);
        _pottedThisStroke = false;
        CueBall.Body.AddForce(new Vector3(velocity, 0), ForceMode.VelocityChange);
        _target = null;
        _wasAtRest = false;
        Strokes++;
    }

    /// <summary>An object ball the cue ball can reach in a straight line, or null when none can.</summary>
    private DemoBall? ChooseTarget()
    {
        var physics = PhysicsScene.Of(World);
        var origin = CueBall.Transform.Position;
        var candidates = _balls.Skip(1).OrderBy(_ => _random.Next()).ToList();
        foreach (var ball in candidates)
        {
            var toBall = ball.Transform.Position - origin;
            toBall.Z = 0;
            var distance = toBall.Length();
            if (distance < 3 * Radius) continue;
            if (physics.SphereCast(origin, Radius, toBall / distance, out var hit, distance, Layers.Mask(Layers.Balls)) && hit.Collider?.GameObject == ball.GameObject)
                return ball;
        }
        return candidates.FirstOrDefault();
    }

    private void AimAt(Vector2 cue, Vector2 direction, Vector2 ghost, Vector2 target)
    {
        ShowAim(true);
        // The cue draws back slowly, then comes through to the ball as the stroke nears.
        var share = Math.Clamp(TurnTime / _strikeAt, 0f, 1f);
        var pull = share < 0.85f ? 0.1f + 0.55f * MathF.Sin(share / 0.85f * MathF.PI / 2) : 0.65f * (1 - (share - 0.85f) / 0.15f);
        var angle = MathF.Atan2(direction.Y, direction.X) * Mathf.Rad2Deg;
        var z = CueBall.Transform.Position.Z;
        foreach (var stick in new[] { Cue, CueShadow })
        {
            if (stick is null) continue;
            var shift = stick == CueShadow ? new Vector2(0.06f, -0.08f) : Vector2.Zero;
            stick.Transform.Position = new Vector3(cue - direction * pull + shift, z - 0.3f);
            stick.Transform.Rotation = Mathf.RotationZ(angle);
        }
        if (Guide is not null)
        {
            var outgoing = Vector2.Normalize(target - ghost);
            Guide.SetPositions([new Vector3(cue + direction * Radius, z), new Vector3(ghost, z), new Vector3(target + outgoing * 1.1f, z)]);
        }
        if (GhostBall is not null) GhostBall.Transform.Position = new Vector3(ghost, z - 0.1f);
        if (TargetLabel is not null && _target is not null)
        {
            TargetLabel.Text = $"the {_target.Number}";
            TargetLabel.Transform.Position = new Vector3(target + new Vector2(0, 0.46f), z - 0.2f);
        }
    }

    private void ShowAim(bool aiming)
    {
        if (Cue is not null) Cue.Enabled = aiming;
        if (CueShadow is not null) CueShadow.Enabled = aiming;
        if (TargetLabel is not null) TargetLabel.Enabled = aiming;
        if (Guide is not null) Guide.Enabled = aiming && ShowGuide;
        if (GhostBall is not null) GhostBall.Enabled = aiming && ShowGuide;
    }

    private static void Place(DemoBall ball, Vector2 at)
    {
        ball.Body.Position = new Vector3(at, TableGeometry.BallZ);
        ball.Body.Sleep();
    }

    /// <summary>The nearest point to <paramref name="spot"/>, towards the foot rail and then anywhere, where a ball fits.</summary>
    private Vector2 FreeSpotNear(Vector2 spot, DemoBall placing)
    {
        bool Free(Vector2 p) =>
            p.X > TableGeometry.CushionLeft + Radius && p.X < TableGeometry.CushionRight - Radius &&
            p.Y > TableGeometry.CushionBottom + Radius && p.Y < TableGeometry.CushionTop - Radius &&
            _balls.All(b => b == placing || Vector2.Distance(b.TablePosition, p) > 2 * Radius + 0.02f);
        for (var step = 0; step < 40; step++)
        {
            var p = spot + new Vector2(step * Radius * 0.5f, 0);
            if (Free(p)) return p;
        }
        for (var tries = 0; tries < 200; tries++)
        {
            var p = new Vector2(
                TableGeometry.CushionLeft + Radius + (float)_random.NextDouble() * (TableGeometry.Length - 2 * Radius),
                TableGeometry.CushionBottom + Radius + (float)_random.NextDouble() * (TableGeometry.Width - 2 * Radius));
            if (Free(p)) return p;
        }
        return spot;
    }
}
