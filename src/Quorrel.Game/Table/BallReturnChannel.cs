using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.State;
using Quorrel.Table;

namespace Quorrel.Game.Table;

/// <summary>
/// The ball-return channel on the right rail: potted balls placed at its top (the collection point) roll
/// down it and line up, the first one at the bottom.
/// </summary>
public sealed class BallReturnChannel : Behaviour
{
    public Vector3 top = TableGeometry.CollectionPoint;
    public float bottomY = TableGeometry.ChannelBottomY;
    public float spacing = 2 * TableGeometry.BallRadius;
    public float rollSpeed = 3.0f;

    private readonly List<GameObject> _arrived = new();

    public IReadOnlyList<GameObject> Arrived => _arrived;

    protected override void Update()
    {
        foreach (var ball in GameManager.Instance.balls)
        {
            if (!ball.Exists() || _arrived.Contains(ball)) continue;
            var p = ball.Transform.Position;
            var sensor = ball.GetComponent<LockZPosition>();
            if (sensor is null || sensor.ballActive || MathF.Abs(p.X - top.X) > 0.01f || MathF.Abs(p.Y - top.Y) > 0.01f) continue;
            _arrived.Add(ball);
            // In the channel the ball no longer falls: it is held in place and moved by the channel alone. It is
            // not held in the table's plane, so the physics keeps it off the table (no aim or sweep finds it).
            var body = ball.GetComponent<Rigidbody>();
            if (body is not null)
            {
                body.Constraints = RigidbodyConstraints.FreezeAll & ~RigidbodyConstraints.FreezePositionZ;
                body.Position = new Vector3(top.X, top.Y, top.Z);
            }
        }

        var dt = Time.DeltaTime;
        for (var i = 0; i < _arrived.Count; i++)
        {
            var ball = _arrived[i];
            if (!ball.Exists()) continue;
            var p = ball.Transform.Position;
            var restY = bottomY + i * spacing;
            if (p.Y <= restY) continue;
            var y = MathF.Max(restY, p.Y - rollSpeed * dt);
            var held = ball.GetComponent<Rigidbody>();
            if (held is not null) held.Position = new Vector3(top.X, y, top.Z);
            else ball.Transform.Position = p with { Y = y };
            // Rolling down the channel turns the ball about the x axis.
            ball.Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitX, (p.Y - y) / TableGeometry.BallRadius) * ball.Transform.Rotation);
        }
    }
}
