using System.Numerics;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Input;
using Quorrel.Engine.Platform;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.Scenes;

namespace Quorrel.Engine;

/// <summary>
/// One running game: its objects, clock, input, scenes and services. Everything happens on the thread that
/// calls <see cref="Step"/>. A frame runs: input and pointer events → physics steps (fixed updates, the
/// physics step with its contact callbacks, routines waiting for the step) → starts and updates → due
/// routines, delayed calls, awaits and posted work → late updates → end-of-frame routines → destruction
/// and scene loads. Drawing reads the world afterwards through <see cref="BuildDrawList"/>.
/// </summary>
public sealed class World
{
    private readonly List<GameObject> _objects = new();
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<Behaviour> _iteration = new();
    private readonly HashSet<EngineObject> _pendingDestroy = new();
    private readonly List<(double At, EngineObject Target)> _timedDestroy = new();
    private readonly PointerRouter _pointer;
    private int _mainThreadId;

    public World()
    {
        Time = new EngineTime();
        Input = new InputState(this);
        Screen = new Screen();
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCalls();
        Awaits = new AwaitQueue(this);
        SyncContext = new MainThreadContext(this);
        _pointer = new PointerRouter(this);
        _mainThreadId = Environment.CurrentManagedThreadId;
    }

    public EngineTime Time { get; }
    public InputState Input { get; }
    public Screen Screen { get; }
    public SceneManager Scenes { get; }
    /// <summary>The diagnostic log; off by default, and never given tokens, credentials or request bodies.</summary>
    public DiagnosticLog Log { get; set; } = new();
    public MainThreadContext SyncContext { get; }
    public IAudioOutput Audio { get; set; } = new SilentAudioOutput();
    public ITextMeasurer TextMeasurer { get; set; } = new ApproximateTextMeasurer();

    /// <summary>The physics, once something has set it up (the table physics does on first use).</summary>
    public IPhysicsStepper? Physics { get; set; }

    /// <summary>Services any script may look up by type (preferences, secure store, backend client...).</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>Script errors caught by the engine, newest last; the game goes on after one.</summary>
    public List<Exception> Errors { get; } = new();

    /// <summary>Raised when the application pauses (true) or resumes (false), after the scripts heard it.</summary>
    public event Action<bool>? PauseChanged;

    public bool IsInFrame { get; private set; }
    public bool IsPaused { get; private set; }
    public bool QuitRequested { get; private set; }

    internal RoutineScheduler Routines { get; }
    internal DelayedCalls DelayedCalls { get; }
    internal AwaitQueue Awaits { get; }
    internal List<Camera> Cameras { get; } = new();
    internal List<Renderer> Renderers { get; } = new();
    internal List<Collider> AllColliders { get; } = new();
    internal List<IUiLayer> UiLayers { get; } = new();

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>The camera tagged "MainCamera", else the first camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in Cameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.CompareTag("MainCamera")) return c;
                first ??= c;
            }
            return first;
        }
    }

    // ---------------- objects ----------------

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new GameObject(this, name) { SceneName = Scenes.ActiveScene };
        _objects.Add(obj);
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
        if (target is null || target.IsDestroyed || target is Transform) return;
        if (IsInFrame) _pendingDestroy.Add(target);
        else DestroyNow(target);
    }

    /// <summary>Destroys after <paramref name="seconds"/> of engine time.</summary>
    public void Destroy(EngineObject? target, float seconds)
    {
        if (target is null || target.IsDestroyed) return;
        _timedDestroy.Add((Time.TimeAsDouble + seconds, target));
    }

    public void DestroyImmediate(EngineObject? target)
    {
        if (target is null || target.IsDestroyed || target is Transform) return;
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
        foreach (var child in obj.Transform.Children.ToArray()) DestroyObject(child.GameObject);
        var wasActive = obj.ActiveInHierarchy;
        foreach (var c in obj.Components.ToArray())
            if (c is not Transform) DestroyComponent(c, fromObject: true, wasActive);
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
            if (b.Awoken && active && b.Enabled && b.EnabledCalled) SafeCall(b, () => b.OnDisable());
            if (b.Awoken) SafeCall(b, () => b.OnDestroy());
            _behaviours.Remove(b);
            _startQueue.Remove(b);
        }
        if (c is Collider col) AllColliders.Remove(col);
        c.OnDetached();
        c.IsDestroyed = true;
        if (!fromObject) c.GameObject.RemoveComponent(c);
    }

    /// <summary>Destroys all objects not marked to survive (a scene load).</summary>
    internal void DestroySceneObjects()
    {
        foreach (var o in _objects.ToArray())
            if (!o.IsDestroyed && !o.SurvivesSceneLoad && o.Transform.Parent is null) DestroyObject(o);
    }

    // ---------------- lifecycle ----------------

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
            b.Awoken = true;
            SafeCall(b, () => b.Awake());
        }
        if (b.IsDestroyed) return;
        if (b.Enabled && b.GameObject.ActiveInHierarchy && !b.EnabledCalled)
        {
            b.EnabledCalled = true;
            SafeCall(b, () => b.OnEnable());
        }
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

    // ---------------- the frame ----------------

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> with the given device input.</summary>
    public void Step(double realDeltaSeconds, InputFrame? input = null)
    {
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(SyncContext);
        _mainThreadId = Environment.CurrentManagedThreadId;
        IsInFrame = true;
        try
        {
            var fixedSteps = Time.BeginFrame(realDeltaSeconds);
            Input.Apply(input ?? CarryInput());
            Audio.Update(Time.UnscaledTimeAsDouble);

            _pointer.Route();

            for (var i = 0; i < fixedSteps; i++) RunFixedStep();

            RunStarts();
            ForEachBehaviour(CallUpdate);

            Routines.RunFrameStage();
            DelayedCalls.RunDue(this, Time.TimeAsDouble);
            Awaits.RunDue();
            SyncContext.RunPending();
            RunTimedDestroys();

            ForEachBehaviour(CallLateUpdate);
            Routines.RunEndOfFrameStage();

            FlushDestroys();
        }
        finally
        {
            IsInFrame = false;
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
        Scenes.RunPendingLoad();
    }

    private InputFrame CarryInput()
    {
        // No new device state: keep what was held, with no new presses or typing.
        var last = Input.Current;
        var frame = new InputFrame { PointerPosition = last.PointerPosition, PrimaryHeld = last.PrimaryHeld, SecondaryHeld = last.SecondaryHeld, PointerInside = last.PointerInside };
        frame.KeysHeld.UnionWith(last.KeysHeld);
        return frame;
    }

    private void RunFixedStep()
    {
        Time.InFixedStep = true;
        try
        {
            RunStarts();
            ForEachBehaviour(CallFixedUpdate);
            Physics?.Step(Time.FixedDeltaTime);
            Time.AdvanceFixed();
            Routines.RunFixedStage();
        }
        finally
        {
            Time.InFixedStep = false;
        }
    }

    private void ForEachBehaviour(Action<Behaviour> call)
    {
        // Behaviours added or removed by the calls take effect next time; the buffer avoids a copy per stage.
        _iteration.Clear();
        _iteration.AddRange(_behaviours);
        foreach (var b in _iteration)
        {
            if (!b.Started || !b.IsActiveAndEnabled) continue;
            try { call(b); }
            catch (Exception ex) { ReportScriptError(b, ex); }
        }
        _iteration.Clear();
    }

    private static readonly Action<Behaviour> CallUpdate = b => b.Update();
    private static readonly Action<Behaviour> CallFixedUpdate = b => b.FixedUpdate();
    private static readonly Action<Behaviour> CallLateUpdate = b => b.LateUpdate();

    private void RunTimedDestroys()
    {
        if (_timedDestroy.Count == 0) return;
        var now = Time.TimeAsDouble;
        foreach (var item in _timedDestroy.Where(t => t.At <= now + EngineTime.Tolerance).ToArray())
        {
            _timedDestroy.Remove(item);
            Destroy(item.Target);
        }
    }

    private void FlushDestroys()
    {
        while (_pendingDestroy.Count > 0)
        {
            var batch = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var t in batch) DestroyNow(t);
        }
    }

    /// <summary>Calls a behaviour's physics callback, catching what it throws.</summary>
    public void Deliver(Behaviour b, Action call)
    {
        if (!b.IsActiveAndEnabled) return;
        SafeCall(b, call);
    }

    private void SafeCall(Behaviour b, Action call)
    {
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

    // ---------------- application ----------------

    /// <summary>The window was minimised (paused) or restored; scripts hear it through OnApplicationPause.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        foreach (var b in _behaviours.ToArray())
            if (b.IsActiveAndEnabled) SafeCall(b, () => b.OnApplicationPause(paused));
        PauseChanged?.Invoke(paused);
    }

    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        foreach (var b in _behaviours.ToArray())
            if (b.IsActiveAndEnabled) SafeCall(b, () => b.OnApplicationQuit());
    }

    // ---------------- pointer and drawing ----------------

    public void AddPointerRaycaster(IPointerRaycaster raycaster) => _pointer.AddRaycaster(raycaster);

    /// <summary>The object the pointer would hit at a window position.</summary>
    public GameObject? RaycastPointer(Vector2 screen) => _pointer.Raycast(screen);

    public GameObject? HoveredObject => _pointer.Hovered;

    public void AddUiLayer(IUiLayer layer) => UiLayers.Add(layer);
    public void RemoveUiLayer(IUiLayer layer) => UiLayers.Remove(layer);

    /// <summary>Window pixels to the world plane through the main camera (the origin when there is none).</summary>
    public Vector3 ScreenToWorld(Vector2 screen) => MainCamera?.ScreenToWorldPoint(screen, Screen) ?? Vector3.Zero;

    /// <summary>Collects what to draw this frame: world renderers back to front, then the canvases.</summary>
    public void BuildDrawList(DrawList list)
    {
        list.Clear();
        var camera = MainCamera;
        list.Background = camera?.BackgroundColor ?? Color.Black;
        list.WorldView = camera?.WorldView ?? default;
        if (camera is not null)
        {
            _visibleRenderers.Clear();
            foreach (var r in Renderers)
                if (r.IsVisible) _visibleRenderers.Add(r);
            _visibleRenderers.Sort(RendererOrder);
            foreach (var r in _visibleRenderers) r.Emit(list);
            _visibleRenderers.Clear();
        }
        _visibleLayers.Clear();
        foreach (var layer in UiLayers)
            if (layer.IsVisible) _visibleLayers.Add(layer);
        // A stable sort: layers with the same order keep the order they were added in.
        foreach (var layer in _visibleLayers.OrderBy(l => l.SortOrder)) layer.EmitUi(list);
        _visibleLayers.Clear();
    }

    private readonly List<Renderer> _visibleRenderers = new();
    private readonly List<IUiLayer> _visibleLayers = new();
    private static readonly Comparison<Renderer> RendererOrder = CompareRenderers;

    private static int CompareRenderers(Renderer a, Renderer b)
    {
        var c = SortingLayers.IndexOf(a.SortingLayerName).CompareTo(SortingLayers.IndexOf(b.SortingLayerName));
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        return b.Transform.Position.Z.CompareTo(a.Transform.Position.Z);
    }
}
