namespace Quorrel.Engine.UI;

/// <summary>
/// A widget event (a click, an edit) that scripts listen to. Listeners can be removed again by the same
/// delegate; listeners added or removed while the event runs take effect from its next run.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener in the order added; a failing listener stops the rest.</summary>
    public void Invoke()
    {
        foreach (var listener in _listeners.ToArray()) listener();
    }

    /// <summary>Calls every listener; a failing one is reported to the world and the others still run.</summary>
    internal void InvokeReporting(World world, string what)
    {
        foreach (var listener in _listeners.ToArray())
        {
            try { listener(); }
            catch (Exception ex) { world.ReportError($"Listener of {what} failed", ex); }
        }
    }
}

/// <summary>A widget event with a value (the new text, the new toggle state).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var listener in _listeners.ToArray()) listener(value);
    }

    internal void InvokeReporting(World world, string what, T value)
    {
        foreach (var listener in _listeners.ToArray())
        {
            try { listener(value); }
            catch (Exception ex) { world.ReportError($"Listener of {what} failed", ex); }
        }
    }
}
