/*
 * Holds a scene object's own state and its component list, which starts with the transform made in
 * the constructor. Whether the object is active is worked out from its own flag and those of its
 * ancestors, and SetActive tells the world only when that result changes. New components pass
 * through AttachComponent, which links them to the object before the world hears of them. Searches
 * skip destroyed components, follow the order of attachment and go depth first through the
 * children.
 */
namespace Quorrel.Engine;

/// <summary>A scene object: a name, a tag, a layer, an active flag, a transform and its components.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal GameObject(World world, string name)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        // Added directly, because AttachComponent refuses transforms.
        _components.Add(Transform);
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }

    /// <summary>Name of the scene the object belongs to; survivors keep the scene they were made in.</summary>
    public string SceneName { get; internal set; } = "";

    /// <summary>Marked to survive scene loads.</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Walks up the parents on each read, so nothing has to be updated when an ancestor changes. A
    /// child whose own flag is set still reads false under an inactive parent.
    /// </summary>
    public bool ActiveInHierarchy =>
        !IsDestroyed && _activeSelf && (Transform.Parent is null || Transform.Parent.GameObject.ActiveInHierarchy);

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        // Under an inactive parent, SetActive(true) stores the flag but sends no notification,
        // since the object is inactive both before and after.
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive) World.OnActiveInHierarchyChanged(this, isActive);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds a component built elsewhere (for components that need constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component c)
    {
        if (c.Owner is not null) throw new InvalidOperationException($"{c.GetType().Name} already belongs to '{c.Owner.Name}'.");
        if (c is Transform) throw new InvalidOperationException("A game object has exactly one transform.");
        // Owner must be set before the world is told, because the component's GameObject, World
        // and Transform throw while it is null.
        c.Owner = this;
        _components.Add(c);
        World.OnComponentAdded(c);
    }

    /// <summary>
    /// Matching is a type test, so T may also be an interface or a base class; the component
    /// attached first wins.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>
    /// When this returns false, component is null despite its non-nullable type.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>
    /// Builds a new list each time, so callers can add or remove components while going through it.
    /// </summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The first component of the type on this object or a descendant (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        // Leaving here skips the whole subtree and loses nothing, as descendants of an inactive
        // object are inactive too.
        if (!includeInactive && !ActiveInHierarchy) return;
        list.AddRange(GetComponents<T>());
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>
    /// Only takes the component off the list; its Owner stays set.
    /// </summary>
    internal void RemoveComponent(Component c) => _components.Remove(c);

    public override string ToString() => $"GameObject '{Name}'";
}
