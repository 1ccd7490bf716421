namespace Quorrel.Engine;

/// <summary>A part of a game object. Components other than behaviours carry data the engine reads.</summary>
public abstract class Component : EngineObject
{
    internal GameObject? Owner;

    public GameObject GameObject => Owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object.");
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public List<T> GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Called once when the component joins a game object (before any other callback).</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called once when the component or its object is destroyed.</summary>
    internal virtual void OnDetached() { }
}
