using System.Collections;
using Quorrel.Engine.Input;
using Quorrel.Engine.Platform;

namespace Quorrel.Engine;

/// <summary>
/// A script on a game object. The engine calls its operations when it is created, every frame, every physics
/// step, on pointer events over its object's collider or UI element, on contacts and triggers, and when the
/// application pauses or resumes. Routines, delayed calls and engine awaits all end with it.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Awoken && GameObject.ActiveInHierarchy) World.OnBehaviourEnabledChanged(this, value);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    // Frequently used engine services, reached through the world the object lives in.
    public EngineTime Time => World.Time;
    public InputState Input => World.Input;
    public PhysicsScene Physics => PhysicsScene.Of(World);
    public DiagnosticLog Log => World.Log;

    // ---- lifecycle (override what you need) ----
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    // ---- pointer over this object's collider or UI element ----
    protected internal virtual void OnPointerDown(PointerEvent e) { }
    protected internal virtual void OnPointerDrag(PointerEvent e) { }
    protected internal virtual void OnPointerUp(PointerEvent e) { }
    /// <summary>Released over the same object it was pressed on.</summary>
    protected internal virtual void OnPointerClick(PointerEvent e) { }
    protected internal virtual void OnPointerEnter(PointerEvent e) { }
    protected internal virtual void OnPointerExit(PointerEvent e) { }

    // ---- physics contacts ----
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    // ---- routines ----
    /// <summary>Starts an iterator routine; it runs to its first yield at once.</summary>
    public Routine StartRoutine(IEnumerator body)
    {
        var routine = new Routine(this, body);
        World.Routines.Start(routine);
        return routine;
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => World.Routines.StopOwner(this);

    // ---- named delayed calls ----
    /// <summary>Calls the parameterless operation <paramref name="methodName"/> after <paramref name="seconds"/> of engine time.</summary>
    public void Invoke(string methodName, float seconds) =>
        World.DelayedCalls.Schedule(this, methodName, Time.TimeAsDouble + Math.Max(0, seconds), 0);

    /// <summary>Calls the operation after <paramref name="seconds"/>, then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float seconds, float rate)
    {
        if (rate <= 0) throw new ArgumentOutOfRangeException(nameof(rate), "A repeating call needs a positive rate.");
        World.DelayedCalls.Schedule(this, methodName, Time.TimeAsDouble + Math.Max(0, seconds), rate);
    }

    public void CancelInvoke(string methodName) => World.DelayedCalls.Cancel(this, methodName);
    public void CancelInvoke() => World.DelayedCalls.Cancel(this, null);
    public bool IsInvoking(string methodName) => World.DelayedCalls.IsPending(this, methodName);
    public bool IsInvoking() => World.DelayedCalls.IsPending(this, null);

    // ---- engine-clock awaits ----
    /// <summary>An await that resumes on the main thread after <paramref name="seconds"/> of engine time.</summary>
    public EngineDelay Delay(float seconds) => new(this, Math.Max(0, seconds), realtime: false);

    /// <summary>An await that resumes after <paramref name="seconds"/> of unscaled time.</summary>
    public EngineDelay DelayRealtime(float seconds) => new(this, Math.Max(0, seconds), realtime: true);

    /// <summary>An await that resumes at the next frame.</summary>
    public EngineDelay NextFrame() => new(this, 0, realtime: false);

    // ---- objects ----
    public GameObject CreateObject(string name, Transform? parent = null) => World.CreateObject(name, parent);
    public GameObject? Find(string name) => World.Find(name);
    public void Destroy(EngineObject? obj) => World.Destroy(obj);
    public void Destroy(EngineObject? obj, float seconds) => World.Destroy(obj, seconds);

    internal override void OnDetached()
    {
        World.Routines.StopOwner(this);
        World.DelayedCalls.RemoveOwner(this);
        World.Awaits.RemoveOwner(this);
    }
}
