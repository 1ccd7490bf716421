/*
 * Moves behaviours through Awake, OnEnable, Start and OnDisable. Adding a component, activating
 * its object and enabling it all lead to Wake, which runs the first two callbacks and queues the
 * behaviour for RunStarts. The flags on the behaviour record which callbacks have run, and
 * exceptions from scripts end in Errors and the log.
 */
namespace Quorrel.Engine;

/// <summary>Behaviours' lifecycle: awake, enable and disable, start, and the script errors caught on the way.</summary>
public sealed partial class World
{
    internal void OnComponentAdded(Component c)
    {
        if (c is Collider col) AllColliders.Add(col);
        c.OnAttached();
        if (c is not Behaviour b) return;
        _behaviours.Add(b);
        if (b.GameObject.ActiveInHierarchy) Wake(b);
    }

    private void Wake(Behaviour b)
    {
        if (!b.Awoken)
        {
            // Set before the call, so a Wake triggered from inside Awake cannot run it again; an
            // Awake that throws is not retried either.
            b.Awoken = true;
            SafeCall(b, () => b.Awake());
        }
        if (b.IsDestroyed) return;
        if (b.Enabled && b.GameObject.ActiveInHierarchy && !b.EnabledCalled)
        {
            b.EnabledCalled = true;
            SafeCall(b, () => b.OnEnable());
        }
        // Disabled behaviours are queued too; RunStarts drops them, and the Wake on enabling
        // queues them again.
        if (!b.Started && !_startQueue.Contains(b)) _startQueue.Add(b);
    }

    internal void OnActiveInHierarchyChanged(GameObject obj, bool active)
    {
        if (active)
        {
            foreach (var b in obj.GetComponents<Behaviour>()) Wake(b);
        }
        else
        {
            foreach (var b in obj.GetComponents<Behaviour>())
            {
                if (b.Awoken && b.EnabledCalled)
                {
                    b.EnabledCalled = false;
                    SafeCall(b, () => b.OnDisable());
                }
            }
            Routines.StopObject(obj);
        }
        // Iterates a copy because callbacks may change the children. A child that is itself
        // switched off was already inactive, so its branch is skipped.
        foreach (var child in obj.Transform.Children.ToArray())
            if (child.GameObject.ActiveSelf) OnActiveInHierarchyChanged(child.GameObject, active);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b, bool enabled)
    {
        if (enabled) Wake(b);
        else if (b.EnabledCalled)
        {
            b.EnabledCalled = false;
            SafeCall(b, () => b.OnDisable());
        }
    }

    private void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            // Start may queue more behaviours: if A's Start adds B, the first batch is [A] and the
            // next pass of the loop starts B within the same call.
            var batch = _startQueue.ToArray();
            _startQueue.Clear();
            foreach (var b in batch)
            {
                if (b.Started || !b.Exists()) continue;
                if (!b.IsActiveAndEnabled) continue; // started when it is next enabled
                b.Started = true;
                SafeCall(b, () => b.Start());
            }
        }
    }

    /// <summary>Calls a behaviour's physics callback, catching what it throws.</summary>
    public void Deliver(Behaviour b, Action call)
    {
        // Checked per delivery, so a behaviour disabled by an earlier callback of the same physics
        // step hears no more.
        if (!b.IsActiveAndEnabled) return;
        SafeCall(b, call);
    }

    private void SafeCall(Behaviour b, Action call)
    {
        using var current = Enter();
        try { call(); }
        catch (Exception ex) { ReportScriptError(b, ex); }
    }

    internal void ReportScriptError(Behaviour b, Exception ex)
    {
        Errors.Add(ex);
        var where = b.Owner is null ? b.GetType().Name : $"{b.GetType().Name} on '{b.Owner.Name}'";
        Log.Error($"Script error in {where}", ex);
    }

    internal void ReportError(string what, Exception ex)
    {
        Errors.Add(ex);
        Log.Error(what, ex);
    }
}
