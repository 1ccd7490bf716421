using Quorrel.Engine;

namespace Quorrel.Game.Presentation;

/// <summary>
/// Plays named animation states on its object: each state is a short clip that applies its progress (0..1)
/// every frame and may call an operation of a script when it ends, like an animation event.
/// </summary>
public sealed class StateAnimator : Behaviour
{
    private sealed record Clip(float Duration, Action<float> Apply, Action? OnEnd);

    private readonly Dictionary<string, Clip> _clips = new();
    private Clip? _playing;
    private float _elapsed;

    /// <summary>The state played last, finished or not.</summary>
    public string? CurrentState { get; private set; }

    public bool IsPlaying => _playing is not null;

    public IEnumerable<string> StateNames => _clips.Keys;

    public StateAnimator AddState(string name, float duration, Action<float> apply, Action? onEnd = null)
    {
        _clips[name] = new Clip(Math.Max(0, duration), apply, onEnd);
        return this;
    }

    public bool HasState(string name) => _clips.ContainsKey(name);

    /// <summary>Starts a state from its beginning; an unknown state name is a scene error.</summary>
    public void Play(string stateName)
    {
        if (!_clips.TryGetValue(stateName, out var clip))
            throw new ArgumentException($"'{Name}' has no animation state '{stateName}'.", nameof(stateName));
        CurrentState = stateName;
        _playing = clip;
        _elapsed = 0;
        clip.Apply(0);
    }

    protected override void Update()
    {
        if (_playing is null) return;
        _elapsed += Time.DeltaTime;
        var clip = _playing;
        if (_elapsed < clip.Duration)
        {
            clip.Apply(_elapsed / clip.Duration);
            return;
        }
        clip.Apply(1);
        _playing = null;
        clip.OnEnd?.Invoke();
    }

    /// <summary>Smooth ease in and out of a progress value.</summary>
    public static float Smooth(float t) => t * t * (3 - 2 * t);
}
