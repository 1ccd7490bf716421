/*
 * Computes the ring's points once in local space when the object awakes, so moving the object
 * carries the whole ring along without recalculating it.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Rendering;

namespace Quorrel.Game.Shot;

/// <summary>Draws the ghost-ball ring of the aim guide, a little smaller than the cue ball.</summary>
public sealed class CircleLineRenderer : Behaviour
{
    public int segments = 20;
    public float xradius;
    public float yradius;
    public LineRenderer? lineRenderer;

    protected override void Awake()
    {
        lineRenderer = GetComponent<LineRenderer>() ?? GameObject.AddComponent<LineRenderer>();
        lineRenderer.UseWorldSpace = false;
        lineRenderer.PositionCount = segments + 1;
        // Without a cue ball or its collider the radius falls back to 0.19, giving a ring of
        // 0.1805.
        var ballRadius = World.FindIncludingInactive("WhiteBall")?.GetComponent<SphereCollider>()?.Radius ?? 0.19f;
        xradius = yradius = 0.95f * ballRadius;
        CreatePoints();
    }

    public void CreatePoints()
    {
        if (lineRenderer is null) return;
        for (var i = 0; i <= segments; i++)
        {
            // With 20 segments the angle runs from 20 to 380 degrees in steps of 18, so the extra
            // last point meets the first and closes the ring.
            var a = (20f + i * 360f / segments) * Mathf.Deg2Rad;
            lineRenderer.SetPosition(i, new Vector3(MathF.Sin(a) * xradius, MathF.Cos(a) * yradius, 0));
        }
    }
}
