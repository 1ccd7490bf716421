/*
 * Owns the list of objects, kept in creation order, and answers searches by walking it.
 * Destruction has three ways in: Destroy, which waits for the end of the frame, its timed form,
 * and DestroyImmediate. They meet in DestroyNow, which takes down a whole object, children first,
 * or a single component. A scene load goes straight to DestroyObject for each root not marked as a
 * survivor.
 */
namespace Quorrel.Engine;

/// <summary>The world's objects: creating, finding, keeping across scene loads and destroying them.</summary>
public sealed partial class World
{
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new GameObject(this, name) { SceneName = Scenes.ActiveScene };
        _objects.Add(obj);
        // The new object keeps its fresh local values, so it appears at the parent's own place
        // rather than at the world origin.
        if (parent is not null) obj.Transform.SetParent(parent, keepWorldPosition: false);
        return obj;
    }

    /// <summary>The first active object with the name, in creation order.</summary>
    public GameObject? Find(string name)
    {
        foreach (var o in _objects)
            if (o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>Like <see cref="Find"/> but also sees inactive objects.</summary>
    public GameObject? FindIncludingInactive(string name)
    {
        foreach (var o in _objects)
            if (o.Name == name && !o.IsDestroyed) return o;
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
            if (o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>
    /// Returns a new list, so the caller may create or destroy objects while going through it.
    /// </summary>
    public List<GameObject> FindAllWithTag(string tag) => _objects.Where(o => o.Tag == tag && o.ActiveInHierarchy).ToList();

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in _objects)
            if (!o.IsDestroyed && (includeInactive || o.ActiveInHierarchy)) list.AddRange(o.GetComponents<T>());
        return list;
    }

    /// <summary>Marks a root object (and so its children) to survive scene loads.</summary>
    public void DontDestroyOnLoad(GameObject obj)
    {
        // Scene loads test the mark on roots only, so marking a child alone would not save it. The
        // whole tree is marked, siblings included.
        var root = obj.Transform;
        while (root.Parent is not null) root = root.Parent;
        MarkSurvivor(root);
    }

    private static void MarkSurvivor(Transform t)
    {
        t.GameObject.SurvivesSceneLoad = true;
        foreach (var c in t.Children) MarkSurvivor(c);
    }

    /// <summary>Destroys an object (with its children) or a component at the end of the current frame.</summary>
    public void Destroy(EngineObject? target)
    {
        // A transform cannot be destroyed alone; it goes with its object.
        if (target is null || target.IsDestroyed || target is Transform) return;
        // Until the flush the target is not marked destroyed and searches still find it. The queue
        // is a set, so asking twice in a frame counts once.
        if (IsInFrame) _pendingDestroy.Add(target);
        else DestroyNow(target);
    }

    /// <summary>Destroys after <paramref name="seconds"/> of engine time.</summary>
    public void Destroy(EngineObject? target, float seconds)
    {
        if (target is null || target.IsDestroyed) return;
        // At time 10 with 2.5 seconds the entry falls due at 12.5. If the target is destroyed
        // earlier the entry stays, and Destroy ignores it when its time comes.
        _timedDestroy.Add((Time.TimeAsDouble + seconds, target));
    }

    public void DestroyImmediate(EngineObject? target)
    {
        if (target is null || target.IsDestroyed || target is Transform) return;
        // Skips the queue even inside a frame. If the target was queued as well, the later flush
        // finds it already destroyed and does nothing.
        DestroyNow(target);
    }

    private void DestroyNow(EngineObject target)
    {
        switch (target)
        {
            case GameObject obj: DestroyObject(obj); break;
            case Component c: DestroyComponent(c, fromObject: false); break;
        }
    }

    private void DestroyObject(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        // Children go first, so their callbacks still find the parent in place. The copy is needed
        // because each destroyed child removes itself from this list.
        foreach (var child in obj.Transform.Children.ToArray()) DestroyObject(child.GameObject);
        // Read once, so a callback that changes the object's state does not alter how its
        // remaining components are judged.
        var wasActive = obj.ActiveInHierarchy;
        foreach (var c in obj.Components.ToArray())
            if (c is not Transform) DestroyComponent(c, fromObject: true, wasActive);
        // Set only after the components are gone, so their OnDestroy still sees the object as
        // existing.
        obj.IsDestroyed = true;
        obj.Transform.IsDestroyed = true;
        obj.Transform.DetachFromParentForDestroy();
        _objects.Remove(obj);
    }

    private void DestroyComponent(Component c, bool fromObject, bool? objectWasActive = null)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            var active = objectWasActive ?? b.GameObject.ActiveInHierarchy;
            // EnabledCalled keeps OnDisable from being repeated for a behaviour that was already
            // switched off.
            if (b.Awoken && active && b.Enabled && b.EnabledCalled) SafeCall(b, () => b.OnDisable());
            // A behaviour that never woke gets no OnDestroy, since it had no Awake to undo.
            if (b.Awoken) SafeCall(b, () => b.OnDestroy());
            _behaviours.Remove(b);
            _startQueue.Remove(b);
        }
        if (c is Collider col) AllColliders.Remove(col);
        c.OnDetached();
        c.IsDestroyed = true;
        // When the whole object is going, its component list is left alone; only a component
        // destroyed singly is taken out of it.
        if (!fromObject) c.GameObject.RemoveComponent(c);
    }

    /// <summary>Destroys all objects not marked to survive (a scene load).</summary>
    internal void DestroySceneObjects()
    {
        // Works on a copy because DestroyObject edits the list, and checks IsDestroyed because a
        // callback may have removed a later object. A marked object under an unmarked root is
        // destroyed with that root.
        foreach (var o in _objects.ToArray())
            if (!o.IsDestroyed && !o.SurvivesSceneLoad && o.Transform.Parent is null) DestroyObject(o);
    }
}
