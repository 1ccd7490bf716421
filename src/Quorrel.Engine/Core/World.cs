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
/// The parts: this file (services and state), World.Objects (the object list, finding and destroying),
/// World.Lifecycle (waking, enabling, starting, script errors), World.Frame (the frame loop),
/// World.Application (pause and quit) and World.Drawing (pointer, UI layers, the draw list).
/// </summary>
public sealed partial class World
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
}
