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
    private readonly List<int> clusterBalls = [];
    private readonly List<ClusterContact> clusterContacts = [];
    private bool[] inCluster = [];
    private Vec3d[] clusterPositions = [];
    private Vec3d[] clusterVelocities = [];
    private ContactResolver.Body[] clusterBodies = [];
    private ContactResolver.Body[] clusterScratch = [];
    private double[] clusterRadii = [];
    private double[] clusterImpulses = [];
    private double[] clusterWork = [];

    /// <summary>Impacts resolved as a cluster of more than two balls since the world was made.</summary>
    public long ClusterCount { get; private set; }

    /// <summary>
    /// Gathers the balls joined to the struck pair (i, j) through gaps of at most the contact offset, and the
    /// contacts among them. Returns false when the pair is alone.
    /// </summary>
    private bool CollectCluster(int i, int j)
    {
        int n = balls.Count;
        if (inCluster.Length < n) inCluster = new bool[capacity];
        if (clusterPositions.Length < n) clusterPositions = new Vec3d[capacity];
        var t = Time;
        for (int k = 0; k < n; k++)
        {
            var ball = balls[k];
            if (ball.Enabled && ball.IsOnTable) clusterPositions[k] = ball.Motion.PositionAt(t);
        }

        clusterBalls.Clear();
        clusterBalls.Add(i);
        clusterBalls.Add(j);
        inCluster[i] = inCluster[j] = true;
        for (int head = 0; head < clusterBalls.Count; head++)
        {
            int m = clusterBalls[head];
            for (int k = 0; k < n; k++)
            {
                if (!inCluster[k] && Touching(m, k))
                {
                    inCluster[k] = true;
                    clusterBalls.Add(k);
                }
            }
        }
        foreach (int k in clusterBalls) inCluster[k] = false;
        if (clusterBalls.Count == 2) return false;

        clusterContacts.Clear();
        for (int q = 1; q < clusterBalls.Count; q++)
        {
            for (int p = 0; p < q; p++)
            {
                int a = clusterBalls[p], b = clusterBalls[q];
                if (Touching(a, b)) clusterContacts.Add(new ClusterContact(p, q, Direction(clusterPositions[b] - clusterPositions[a])));
            }
        }
        return true;
    }

    /// <summary>Whether balls a and b, both on the table and meeting by their layers, are at most the contact offset apart.</summary>
    private bool Touching(int a, int b)
    {
        var first = balls[a];
        var second = balls[b];
        if (!second.Enabled || !second.IsOnTable || !layers.Collides(first.Layer, second.Layer)) return false;
        double gap = (clusterPositions[b] - clusterPositions[a]).PlanarLength - first.Radius - second.Radius;
        return gap <= Parameters.ContactOffset + ContactTimes.Tolerance;
    }

    /// <summary>
    /// Resolves the gathered cluster, restarts the balls whose motion changed and reports every contact that pushed,
    /// the struck pair first.
    /// </summary>
    private void ResolveCluster()
    {
        int count = clusterBalls.Count;
        int contacts = clusterContacts.Count;
        if (clusterBodies.Length < count)
        {
            clusterBodies = new ContactResolver.Body[capacity];
            clusterScratch = new ContactResolver.Body[capacity];
            clusterRadii = new double[capacity];
            clusterVelocities = new Vec3d[capacity];
        }
        if (clusterImpulses.Length < contacts)
        {
            clusterImpulses = new double[Math.Max(contacts, 2 * clusterImpulses.Length)];
            clusterWork = new double[3 * clusterImpulses.Length];
        }

        var t = Time;
        for (int m = 0; m < count; m++)
        {
            var ball = balls[clusterBalls[m]];
            var v = ball.Motion.VelocityAt(t);
            clusterVelocities[m] = v;
            clusterBodies[m] = new ContactResolver.Body(ball, v, ball.Motion.AngularVelocityAt(t));
            clusterRadii[m] = ball.Radius;
        }
        var bodies = clusterBodies.AsSpan(0, count);
        // The solver leaves the bodies as they were before in the scratch buffer.
        var before = clusterScratch.AsSpan(0, count);
        ClusterContactSolver.Solve(bodies, clusterRadii.AsSpan(0, count), CollectionsMarshal.AsSpan(clusterContacts),
            clusterImpulses.AsSpan(0, contacts), clusterScratch, clusterWork, Parameters);
        ClusterCount++;

        for (int k = 0; k < contacts; k++)
        {
            if (k > 0 && !(clusterImpulses[k] > 0)) continue;
            var c = clusterContacts[k];
            int ia = clusterBalls[c.A], ib = clusterBalls[c.B];
            var (a, b, normal) = ia < ib ? (balls[ia], balls[ib], c.Normal) : (balls[ib], balls[ia], -c.Normal);
            var pa = clusterPositions[a.Index];
            var point = pa + normal * a.Radius;
            var contact = new Vector3((float)point.X, (float)point.Y, (float)pa.Z);
            float speed = (float)(clusterVelocities[c.A] - clusterVelocities[c.B]).Length;
            events.Add(new PhysicsEvent(PhysicsEventKind.CollisionEnter, t, a, b, b.Tag, contact, (-normal).ToVector3(), speed));
            events.Add(new PhysicsEvent(PhysicsEventKind.CollisionEnter, t, b, a, a.Tag, contact, normal.ToVector3(), speed));
            ContactCount++;
        }

        for (int m = 0; m < count; m++)
        {
            int index = clusterBalls[m];
            bool struck = m < 2;
            if (!struck && bodies[m].V == before[m].V && bodies[m].W == before[m].W) continue;
            balls[index].Continue(t, clusterPositions[index], bodies[m].V, bodies[m].W, wake: true);
            RecomputeBall(index);
        }
    }
}
