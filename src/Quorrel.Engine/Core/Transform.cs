/*
 * Holds an object's place in the hierarchy as local position, rotation and scale, and works out
 * world values on demand by climbing the parent chain. No world value is cached, so a change to a
 * parent shows at once in its descendants, and a world read costs a walk to the root. World
 * setters convert back into the local fields. Parent and the parent's child list are two ends of
 * one link, changed together by SetParent and by the detach during destruction.
 */
using System.Numerics;

namespace Quorrel.Engine;

/// <summary>Position, rotation and scale of a game object, relative to its parent.</summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(GameObject owner) => Owner = owner;

    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition { get => _localPosition; set => _localPosition = value; }
    /// <summary>
    /// Normalized on the way in, so rounding from repeated turns through Rotate cannot build up
    /// into a non-unit quaternion.
    /// </summary>
    public Quaternion LocalRotation { get => _localRotation; set => _localRotation = Quaternion.Normalize(value); }
    public Vector3 LocalScale { get => _localScale; set => _localScale = value; }

    public Vector3 LocalEulerAngles
    {
        get => Mathf.ToEuler(_localRotation);
        set => _localRotation = Mathf.FromEuler(value);
    }

    /// <summary>World matrix (scale, then rotation, then translation, then the parent's).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                        Matrix4x4.CreateTranslation(_localPosition);
            // Vectors are rows here, so the leftmost matrix acts first and the parent's goes on
            // the right.
            return Parent is null ? local : local * Parent.LocalToWorld;
        }
    }

    public Vector3 Position
    {
        // Under an unrotated parent at x = 10 with scale 2, local x = 1 gives 1 * 2 + 10 = 12;
        // setting 12 goes back through the inverse matrix to 1.
        get => Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorld);
        set
        {
            if (Parent is null) { _localPosition = value; return; }
            Matrix4x4.Invert(Parent.LocalToWorld, out var inv);
            _localPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        // A quaternion product applies its right-hand factor first, the reverse of the matrix
        // order, so the local turn comes before the parent's. The setter solves the same equation
        // for the local part.
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Mathf.ToEuler(Rotation);
        set => Rotation = Mathf.FromEuler(value);
    }

    /// <summary>Scale in the world, ignoring rotation (the product of the chain's scales).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    /// <summary>
    /// The axes are turned by Rotation alone, not by the matrix, so scale does not change their
    /// length.
    /// </summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Turns by Euler angles (degrees) about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Mathf.FromEuler(eulerDegrees);

    public void SetParent(Transform? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent) return;
        // Checked before anything is changed: a cycle would make the recursive world reads
        // endless. Starting at the new parent itself also catches an object parented to itself.
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
        var wasActive = GameObject.ActiveInHierarchy;
        // World values depend on Parent, so they must be read before the link changes; the setters
        // below then convert them for the new parent.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (keepWorldPosition)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            // World scale 2 under a parent of scale 4 becomes local scale 0.5.
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        // The mark is only ever added here, so an object keeps it after moving out from under the
        // survivor.
        if (parent is not null && parent.GameObject.SurvivesSceneLoad) GameObject.SurvivesSceneLoad = true;
        var isActive = GameObject.ActiveInHierarchy;
        // Moving under an inactive parent, or out from one, changes the object's effective state
        // without touching its own flag, so the behaviours must be told.
        if (wasActive != isActive) World.OnActiveInHierarchyChanged(GameObject, isActive);
    }

    /// <summary>
    /// A parent scale of 0 on an axis has no inverse, so the world scale is kept there undivided.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? 0;

    public void SetAsLastSibling()
    {
        if (Parent is null) return;
        Parent._children.Remove(this);
        Parent._children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (Parent is null) return;
        Parent._children.Remove(this);
        Parent._children.Insert(0, this);
    }

    /// <summary>Finds a descendant by name or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            // Each part is matched against direct children only, so a bare name does not reach
            // grandchildren. Inactive children count. The first match is final: if two children
            // are named "A" and just the second holds "B", "A/B" gives null.
            Transform? next = null;
            foreach (var c in current._children)
                if (!c.GameObject.IsDestroyed && c.GameObject.Name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    internal void DetachFromParentForDestroy()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }
}
