/*
 * Holds an editable array of points, two at the origin to begin with, and turns it into one line
 * command per Emit, or none when there are fewer than two points.
 */
using System.Numerics;

namespace Quorrel.Engine.Rendering;

/// <summary>A polyline through points in world space (or local space when <see cref="UseWorldSpace"/> is false).</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _points = new Vector3[2];

    public float Width { get; set; } = 0.03f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public bool Loop { get; set; }
    public bool UseWorldSpace { get; set; } = true;

    public int PositionCount
    {
        get => _points.Length;
        // Points that still fit are kept and new ones are zero: going from 2 to 3 adds (0, 0, 0).
        set => Array.Resize(ref _points, Math.Max(0, value));
    }

    public void SetPosition(int index, Vector3 position) => _points[index] = position;
    public Vector3 GetPosition(int index) => _points[index];

    public void SetPositions(IReadOnlyList<Vector3> points)
    {
        _points = new Vector3[points.Count];
        for (var i = 0; i < points.Count; i++) _points[i] = points[i];
    }

    public Color Color { set { StartColor = value; EndColor = value; } }

    internal override void Emit(DrawList list)
    {
        if (_points.Length < 2) return;
        // The command keeps a reference to its array, so it gets a fresh one; a later SetPosition
        // then cannot alter a line already emitted.
        var pts = new Vector3[_points.Length];
        for (var i = 0; i < pts.Length; i++) pts[i] = UseWorldSpace ? _points[i] : Transform.TransformPoint(_points[i]);
        list.World.Add(new WorldLineCommand(pts, Width, StartColor, EndColor, Loop));
    }
}
