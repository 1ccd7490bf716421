using System.Numerics;
using System.Runtime.InteropServices;

namespace Quorrel.Physics;

/// <summary>
/// Ball-ball impacts inside groups of touching or nearly touching balls. When two balls meet and another ball lies
/// within <see cref="PhysicsParameters.ContactOffset"/> of either, the impact is resolved for the whole group at
/// once by <see cref="ClusterContactSolver"/>; a pair with nothing that close keeps the exact two-ball contact.
/// </summary>
public sealed partial class PhysicsWorld
{
    // The cluster of the impact being resolved, in the order it was found (the struck pair first), and its contacts
    // (the struck pair first); buffers kept between impacts.
    private readonly List<int> _clusterBalls = [];
    private readonly List<ClusterContact> _clusterContacts = [];
    private bool[] _inCluster = [];
    private Vec3d[] _clusterPositions = [];
    private Vec3d[] _clusterVelocities = [];
    private ContactResolver.Body[] _clusterBodies = [];
    private ContactResolver.Body[] _clusterScratch = [];
    private double[] _clusterRadii = [];
    private double[] _clusterImpulses = [];
    private double[] _clusterWork = [];

    /// <summary>Impacts resolved as a cluster of more than two balls since the world was made or rewound.</summary>
    public long ClusterCount { get; private set; }

    /// <summary>
    /// Gathers the balls joined to the struck pair (i, j) through gaps of at most the contact offset, and the
    /// contacts among them. Returns false when the pair is alone.
    /// </summary>
    private bool CollectCluster(int i, int j)
    {
        int n = _balls.Count;
        if (_inCluster.Length < n) _inCluster = new bool[_capacity];
        if (_clusterPositions.Length < n) _clusterPositions = new Vec3d[_capacity];
        var t = Time;
        for (int k = 0; k < n; k++)
        {
            var ball = _balls[k];
            if (ball.Enabled && ball.IsOnTable) _clusterPositions[k] = ball.Motion.PositionAt(t);
        }

        _clusterBalls.Clear();
        _clusterBalls.Add(i);
        _clusterBalls.Add(j);
        _inCluster[i] = _inCluster[j] = true;
        for (int head = 0; head < _clusterBalls.Count; head++)
        {
            int m = _clusterBalls[head];
            for (int k = 0; k < n; k++)
            {
                if (!_inCluster[k] && Touching(m, k))
                {
                    _inCluster[k] = true;
                    _clusterBalls.Add(k);
                }
            }
        }
        foreach (int k in _clusterBalls) _inCluster[k] = false;
        if (_clusterBalls.Count == 2) return false;

        _clusterContacts.Clear();
        for (int q = 1; q < _clusterBalls.Count; q++)
        {
            for (int p = 0; p < q; p++)
            {
                int a = _clusterBalls[p], b = _clusterBalls[q];
                if (Touching(a, b)) _clusterContacts.Add(new ClusterContact(p, q, Direction(_clusterPositions[b] - _clusterPositions[a])));
            }
        }
        return true;
    }

    /// <summary>Whether balls a and b, both on the table and meeting by their layers, are at most the contact offset apart.</summary>
    private bool Touching(int a, int b)
    {
        var first = _balls[a];
        var second = _balls[b];
        if (!second.Enabled || !second.IsOnTable || !_layers.Collides(first.Layer, second.Layer)) return false;
        double gap = (_clusterPositions[b] - _clusterPositions[a]).PlanarLength - first.Radius - second.Radius;
        return gap <= Parameters.ContactOffset + ContactTimes.Tolerance;
    }

    /// <summary>
    /// Resolves the gathered cluster, restarts the balls whose motion changed and reports every contact that pushed,
    /// the struck pair first.
    /// </summary>
    private void ResolveCluster()
    {
        int count = _clusterBalls.Count;
        int contacts = _clusterContacts.Count;
        if (_clusterBodies.Length < count)
        {
            _clusterBodies = new ContactResolver.Body[_capacity];
            _clusterScratch = new ContactResolver.Body[_capacity];
            _clusterRadii = new double[_capacity];
            _clusterVelocities = new Vec3d[_capacity];
        }
        if (_clusterImpulses.Length < contacts)
        {
            _clusterImpulses = new double[Math.Max(contacts, 2 * _clusterImpulses.Length)];
            _clusterWork = new double[3 * _clusterImpulses.Length];
        }

        var t = Time;
        for (int m = 0; m < count; m++)
        {
            var ball = _balls[_clusterBalls[m]];
            var v = ball.Motion.VelocityAt(t);
            _clusterVelocities[m] = v;
            _clusterBodies[m] = new ContactResolver.Body(ball, v, ball.Motion.AngularVelocityAt(t));
            _clusterRadii[m] = ball.Radius;
        }
        var bodies = _clusterBodies.AsSpan(0, count);
        // The solver leaves the bodies as they were before in the scratch buffer.
        var before = _clusterScratch.AsSpan(0, count);
        ClusterContactSolver.Solve(bodies, _clusterRadii.AsSpan(0, count), CollectionsMarshal.AsSpan(_clusterContacts),
            _clusterImpulses.AsSpan(0, contacts), _clusterScratch, _clusterWork, Parameters);
        ClusterCount++;

        for (int k = 0; k < contacts; k++)
        {
            if (k > 0 && !(_clusterImpulses[k] > 0)) continue;
            var c = _clusterContacts[k];
            int ia = _clusterBalls[c.A], ib = _clusterBalls[c.B];
            var (a, b, normal) = ia < ib ? (_balls[ia], _balls[ib], c.Normal) : (_balls[ib], _balls[ia], -c.Normal);
            var pa = _clusterPositions[a.Index];
            var point = pa + normal * a.Radius;
            var contact = new Vector3((float)point.X, (float)point.Y, (float)pa.Z);
            float speed = (float)(_clusterVelocities[c.A] - _clusterVelocities[c.B]).Length;
            _events.Add(new PhysicsEvent(PhysicsEventKind.CollisionEnter, t, a, b, b.Tag, contact, (-normal).ToVector3(), speed));
            _events.Add(new PhysicsEvent(PhysicsEventKind.CollisionEnter, t, b, a, a.Tag, contact, normal.ToVector3(), speed));
            ContactCount++;
        }

        for (int m = 0; m < count; m++)
        {
            int index = _clusterBalls[m];
            bool struck = m < 2;
            if (!struck && bodies[m].V == before[m].V && bodies[m].W == before[m].W) continue;
            _balls[index].Continue(t, _clusterPositions[index], bodies[m].V, bodies[m].W, wake: true);
            RecomputeBall(index);
        }
    }
}
