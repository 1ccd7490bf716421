using System.Reflection;

namespace Quorrel.Engine.Animation;

/// <summary>
/// Plays named states, each an <see cref="AnimationClip"/>, on its object and its descendants. <see cref="Play"/>
/// starts a state from its beginning (also the one already playing) and shows its first frame at once; the
/// clip then advances every frame on engine time (or unscaled time), times <see cref="Speed"/>. A clip that
/// does not loop holds its last frame and stops, after its end events have run once.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, AnimationClip> _states = new();
    private AnimationClip? _clip;
    private double _time;
    private int _generation;
    private int _playFrame = -1;
    private bool _eventsAtZeroDone;
    private object?[] _captured = [];
    private bool[] _begun = [];
    private bool[] _leading = [];
    private float _speed = 1f;

    /// <summary>The state played when the animator starts, if nothing was played before.</summary>
    public string? DefaultState { get; set; }

    /// <summary>Advance on unscaled time: keeps animating while the game's time scale is 0.</summary>
    public bool UseUnscaledTime { get; set; }

    public float Speed
    {
        get => _speed;
        set => _speed = Math.Max(0, value);
    }

    public string? CurrentState => _clip?.Name;
    public AnimationClip? CurrentClip => _clip;
    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the current clip (within its cycle when it loops).</summary>
    public float StateTime => (float)_time;

    /// <summary>Progress through the current clip, 0..1 (within its cycle when it loops).</summary>
    public float NormalizedTime => _clip is null || _clip.Length <= 0 ? 1 : (float)(_time / _clip.Length);

    public IReadOnlyCollection<string> States => _states.Keys;

    public Animator AddState(AnimationClip clip)
    {
        _states[clip.Name] = clip;
        return this;
    }

    public Animator AddStates(params AnimationClip[] clips)
    {
        foreach (var c in clips) AddState(c);
        return this;
    }

    public bool HasState(string name) => _states.ContainsKey(name);

    public bool IsInState(string name) => _clip?.Name == name;

    /// <summary>Starts the named state from its beginning. An unknown name is logged and changes nothing.</summary>
    public void Play(string stateName)
    {
        if (!_states.TryGetValue(stateName, out var clip))
        {
            World.Log.Warn($"Animator on '{Name}' has no state '{stateName}'.");
            return;
        }
        _clip = clip;
        _generation++;
        _time = 0;
        _eventsAtZeroDone = false;
        _captured = new object?[clip.Tracks.Count];
        _begun = new bool[clip.Tracks.Count];
        _leading = LeadingTracks(clip);
        IsPlaying = true;
        _playFrame = World.Time.FrameCount;
        ApplyTracks(0);
    }

    /// <summary>Stops where it is; the values stay as they are.</summary>
    public void Stop() => IsPlaying = false;

    protected internal override void Start()
    {
        if (_clip is null && DefaultState is { } state) Play(state);
    }

    protected internal override void Update()
    {
        // A state started earlier in this frame begins advancing with the next frame.
        if (!IsPlaying || _clip is null || _playFrame == World.Time.FrameCount) return;
        var time = World.Time;
        var delta = (UseUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime) * (double)_speed;
        Advance(delta);
    }

    // Frame lengths add up in floating point; a clip end or event this close counts as reached.
    private const double Tolerance = 1e-5;

    private void Advance(double delta)
    {
        var clip = _clip!;
        var generation = _generation;
        double length = clip.Length;
        var from = _time;
        var to = _time + delta;

        if (!clip.Loop || length <= 0)
        {
            var ended = to >= length - Tolerance;
            _time = ended ? length : to;
            ApplyTracks(_time);
            RunEvents(clip, from, _time, includeEnd: ended);
            if (ended && generation == _generation) IsPlaying = false;
            return;
        }

        // Looping: run each cycle's events, restarting the tracks' captured values at every wrap.
        while (to >= length - Tolerance)
        {
            ApplyTracks(length);
            RunEvents(clip, from, length, includeEnd: true);
            if (generation != _generation || !IsPlaying) return; // an event played a state or stopped
            to = Math.Max(0, to - length);
            from = 0;
            _eventsAtZeroDone = false;
            Array.Clear(_begun);
        }
        _time = to;
        ApplyTracks(_time);
        RunEvents(clip, from, _time, includeEnd: false);
    }

    private void ApplyTracks(double time)
    {
        var clip = _clip!;
        for (var i = 0; i < clip.Tracks.Count; i++)
        {
            var track = clip.Tracks[i];
            if (time < track.Start - Tolerance)
            {
                // Before its start the first tween of a property holds its start value.
                if (_leading[i] && ResolveTarget(track.Path) is { } waiting) track.Apply(waiting, null, 0f);
                continue;
            }
            var target = ResolveTarget(track.Path);
            if (target is null) continue;
            if (!_begun[i])
            {
                _begun[i] = true;
                _captured[i] = track.Capture(target);
            }
            var progress = track.Duration <= 0 ? 1f : (float)Math.Clamp((time - track.Start) / track.Duration, 0, 1);
            track.Apply(target, _captured[i], progress);
        }
    }

    /// <summary>For each track, whether it is the earliest of its kind on its object and holds its start value.</summary>
    private static bool[] LeadingTracks(AnimationClip clip)
    {
        var seen = new HashSet<(Type, string?)>();
        var leading = new bool[clip.Tracks.Count];
        for (var i = 0; i < clip.Tracks.Count; i++)
        {
            var track = clip.Tracks[i];
            leading[i] = seen.Add((track.GetType(), track.Path)) && track.HoldsStartValue;
        }
        return leading;
    }

    /// <summary>Runs the events in (from, to], those at 0 once per cycle, and the end events when asked.</summary>
    private void RunEvents(AnimationClip clip, double from, double to, bool includeEnd)
    {
        var generation = _generation;
        foreach (var e in clip.Events.ToArray())
        {
            bool due;
            if (e.AtEnd) due = includeEnd;
            else if (e.Time <= 0) due = !_eventsAtZeroDone;
            else due = e.Time > from + Tolerance && e.Time <= to + Tolerance;
            if (due) Fire(e);
            if (generation != _generation) return; // an event played a state
        }
        _eventsAtZeroDone = true;
    }

    private GameObject? ResolveTarget(string? path) =>
        path is null ? GameObject : Transform.Find(path)?.GameObject;

    private void Fire(AnimationEvent e)
    {
        if (e.Action is { } action)
        {
            try { action(); }
            catch (Exception ex) { World.ReportScriptError(this, ex); }
            return;
        }
        if (e.MethodName is { } name) SendMessage(name);
    }

    /// <summary>Calls the parameterless operation on every script of the object that has one by that name.</summary>
    private void SendMessage(string methodName)
    {
        var received = false;
        foreach (var b in GameObject.GetComponents<Behaviour>())
        {
            if (FindMethod(b.GetType(), methodName) is not { } method) continue;
            received = true;
            try { method.Invoke(b, null); }
            catch (TargetInvocationException ex) { World.ReportScriptError(b, ex.InnerException ?? ex); }
        }
        if (!received) World.Log.Warn($"Animation event '{methodName}' on '{Name}' has no receiver.");
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null) return m;
        }
        return null;
    }
}
