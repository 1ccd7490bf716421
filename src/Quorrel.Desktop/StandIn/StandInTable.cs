/*
 * Animates the balls and the cue in a loop of strokes: balls roll until nearly still, the cue aims
 * at a random ball, strikes, and the balls roll again. Each Update first moves and collides the
 * balls in small steps, then places the shadows, then lets Aim work from the final positions.
 * Velocities sit in an array parallel to the ball list, and a stroke is no more than a new
 * velocity for ball 0, which the next Update picks up. Balls must therefore be added with the cue
 * ball first.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Rendering;

namespace Quorrel.Desktop.StandIn;

/// <summary>
/// Keeps the stand-in table alive: the balls roll, turn as they roll, bounce off the cushions and each
/// other, and now and then the cue strikes the cue ball towards an object ball, with an aiming guide shown
/// while it takes aim. A simple show, not the game's physics.
/// </summary>
internal sealed class StandInTable : Behaviour
{
    private const float Friction = 0.9f;      // units/s², rolling slow-down
    private const float CushionBounce = 0.8f;
    private const float AimSeconds = 2.5f;

    private readonly List<(Transform Ball, Transform Shadow)> _balls = new();
    /// <summary>
    /// Entry i belongs to _balls[i]; AddBall keeps both at the same length.
    /// </summary>
    private Vector2[] _velocity = [];
    private readonly Random _random = new(5);
    private float _aimTimer;
    /// <summary>
    /// Index of the ball being aimed at, or -1 when one has still to be picked.
    /// </summary>
    private int _target = -1;

    public Rect PlayArea { get; set; }
    public float Radius { get; set; } = 0.19f;
    public Vector2 ShadowOffset { get; set; } = new(0.07f, -0.09f);
    public SpriteRenderer? Cue { get; set; }
    public LineRenderer? Guide { get; set; }
    public CircleRenderer? GhostBall { get; set; }

    /// <summary>Strokes played so far.</summary>
    public int Strokes { get; private set; }

    public void AddBall(Transform ball, Transform shadow, Vector2 velocity)
    {
        _balls.Add((ball, shadow));
        // Resizing keeps the velocities of the balls already added.
        Array.Resize(ref _velocity, _balls.Count);
        _velocity[^1] = velocity;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        const int substeps = 4;
        // Short steps keep fast balls from sinking deep into or passing through each other. At 60
        // frames a second a ball at 7.5 units/s covers 0.125 units a frame but only about 0.03 a
        // step, against a diameter of 0.38.
        for (var s = 0; s < substeps; s++) Move(dt / substeps);
        for (var i = 0; i < _balls.Count; i++)
        {
            var p = _balls[i].Ball.Position;
            _balls[i].Shadow.Position = new Vector3(p.X + ShadowOffset.X, p.Y + ShadowOffset.Y, p.Z);
        }
        Aim(dt);
    }

    private void Move(float dt)
    {
        for (var i = 0; i < _balls.Count; i++)
        {
            var v = _velocity[i];
            var speed = v.Length();
            // Skipping still balls also avoids dividing by a zero speed below.
            if (speed <= 0) continue;
            // Stops at zero, so friction can halt a ball but not send it backwards.
            var slower = Math.Max(0f, speed - Friction * dt);
            v *= slower / speed;
            var t = _balls[i].Ball;
            var p = new Vector2(t.Position.X, t.Position.Y) + v * dt;
            // The limits apply to the ball's centre, hence the inset by one radius on each side.
            Bounce(ref p.X, ref v.X, PlayArea.X + Radius, PlayArea.XMax - Radius);
            Bounce(ref p.Y, ref v.Y, PlayArea.Y + Radius, PlayArea.YMax - Radius);
            t.Position = new Vector3(p, t.Position.Z);
            // Rolling without slipping on cloth that touches the ball at +z: ω = (vy, −vx, 0) / R.
            var omega = new Vector3(v.Y, -v.X, 0) / Radius;
            // Distance rolled divided by the radius. It is zero when friction has just stopped the
            // ball, and the check below then avoids dividing by a zero length. The new turn is
            // applied after the existing rotation, about the table's axes, and normalizing keeps
            // rounding errors from building up.
            var angle = omega.Length() * dt;
            if (angle > 0) t.Rotation = Quaternion.Normalize(Quaternion.Concatenate(t.Rotation, Quaternion.CreateFromAxisAngle(omega / omega.Length(), angle)));
            _velocity[i] = v;
        }
        Collide();
    }

    /// <summary>
    /// Mirrors the overshoot back inside and reverses the speed with a loss: 0.01 past the limit at
    /// speed 2 becomes 0.01 inside at speed 1.6.
    /// </summary>
    private static void Bounce(ref float p, ref float v, float min, float max)
    {
        if (p < min) { p = min + (min - p); v = -v * CushionBounce; }
        if (p > max) { p = max - (p - max); v = -v * CushionBounce; }
    }

    private void Collide()
    {
        for (var i = 0; i < _balls.Count; i++)
        for (var j = i + 1; j < _balls.Count; j++)
        {
            var a = _balls[i].Ball;
            var b = _balls[j].Ball;
            var delta = new Vector2(b.Position.X - a.Position.X, b.Position.Y - a.Position.Y);
            var distance = delta.Length();
            // Centres that practically coincide give no usable direction to push along, so such a
            // pair is left alone.
            if (distance >= 2 * Radius || distance < 1e-6f) continue;
            var n = delta / distance;
            // Each ball gives way by half the overlap: at a distance of 0.36 both move 0.01.
            var push = (2 * Radius - distance) / 2;
            a.Position -= new Vector3(n * push, 0);
            b.Position += new Vector3(n * push, 0);
            var approach = Vector2.Dot(_velocity[i] - _velocity[j], n);
            // Balls already separating get no second impulse, though their overlap has been
            // removed.
            if (approach <= 0) continue;
            // Equal masses with a restitution of 0.95. In a head-on hit at speed 4 on a still
            // ball, 4 * 1.95 / 2 = 3.9 passes over and 0.1 stays.
            var impulse = n * approach * (1 + 0.95f) / 2;
            _velocity[i] -= impulse;
            _velocity[j] += impulse;
        }
    }

    /// <summary>Once everything is nearly still, aims at an object ball for a moment, then strikes.</summary>
    private void Aim(float dt)
    {
        // Anything slower than 0.25 units/s counts as still. Friction ends such creeping in under
        // 0.3 s, well within the aiming time, and the aim is worked out afresh each frame
        // meanwhile.
        var moving = _velocity.Any(v => v.LengthSquared() > 0.25f * 0.25f);
        if (moving || _balls.Count < 2)
        {
            ShowAim(false);
            _aimTimer = 0;
            return;
        }
        // Picks from 1 to Count - 1, so the cue ball is not its own target; the check for two
        // balls above guarantees there is one to pick. The choice holds until the stroke.
        if (_target < 0) _target = 1 + _random.Next(_balls.Count - 1);
        _aimTimer += dt;
        var cue = Flat(_balls[0].Ball.Position);
        var target = Flat(_balls[_target].Ball.Position);
        var toTarget = target - cue;
        // Too close to give a direction; another target is drawn on the next update.
        if (toTarget.LengthSquared() < 1e-4f) { _target = -1; return; }
        var direction = Vector2.Normalize(toTarget);
        ShowAim(true);
        // Where the cue ball's centre will be at contact, one diameter short of the target.
        var ghost = target - direction * 2 * Radius;
        var outgoing = Vector2.Normalize(target - ghost);
        if (Guide is not null)
        {
            Guide.SetPositions([new Vector3(cue, 0), new Vector3(ghost, 0), new Vector3(target + outgoing * 1.2f, 0)]);
        }
        if (GhostBall is not null) GhostBall.Transform.Position = new Vector3(ghost, 0);
        if (Cue is not null)
        {
            // Draws back slowly, then comes through to the ball.
            var phase = _aimTimer / AimSeconds;
            // Pulls back from 0.15 to 0.65 over the first 80% of the time (2 s), then runs forward
            // to 0 in the last 0.5 s. Both branches give 0.65 at the change, so the cue does not
            // jump.
            var pull = phase < 0.8f ? 0.15f + 0.5f * MathF.Sin(phase / 0.8f * MathF.PI / 2) : 0.65f * (1 - (phase - 0.8f) / 0.2f);
            var tip = cue - direction * (Radius + 0.04f + pull);
            Cue.Transform.Position = new Vector3(tip, 0);
            Cue.Transform.Rotation = Mathf.RotationZ(MathF.Atan2(direction.Y, direction.X) * Mathf.Rad2Deg);
        }
        if (_aimTimer < AimSeconds) return;
        // A speed from 4.5 up to 7.5 units/s. The next update sees the ball moving and hides the
        // aids.
        _velocity[0] = direction * (4.5f + 3f * (float)_random.NextDouble());
        _target = -1;
        _aimTimer = 0;
        Strokes++;
    }

    private void ShowAim(bool visible)
    {
        if (Cue is not null) Cue.Enabled = visible;
        if (Guide is not null) Guide.Enabled = visible;
        if (GhostBall is not null) GhostBall.Enabled = visible;
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);
}
