using System.Numerics;

namespace Quorrel.Engine.Animation;

/// <summary>
/// A short animation written in code: tracks (tweens of position, scale, rotation, colour, alpha, and
/// switches of activity and visibility) and events, played by an <see cref="Animator"/> as the state of the
/// same name. Build it fluently:
/// <code>new AnimationClip("ShowBubble").Scale(Vector3.Zero, Vector3.One, 0.25f, ease: Easing.OutBack).Fade(0, 1, 0.15f).OnEnd("bubbleShown")</code>
/// Tween arguments: the start value (null: the value when the tween begins), the end value, the duration,
/// the start time in the clip, the easing and the path of a descendant to animate.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();
    private float? _length;

    public AnimationClip(string name, float? length = null, bool loop = false)
    {
        Name = name;
        _length = length;
        Loop = loop;
    }

    public string Name { get; }
    public bool Loop { get; set; }

    /// <summary>The clip's length: as given, else the end of its last track or event.</summary>
    public float Length
    {
        get => _length ?? Math.Max(_tracks.Count == 0 ? 0 : _tracks.Max(t => t.End), _events.Where(e => !e.AtEnd).Select(e => e.Time).DefaultIfEmpty(0).Max());
        set => _length = Math.Max(0, value);
    }

    /// <summary>The tracks in order of their start (tracks starting together keep the order they were added).</summary>
    public IReadOnlyList<AnimationTrack> Tracks => _tracks;
    public IReadOnlyList<AnimationEvent> Events => _events;

    public AnimationClip Add(AnimationTrack track)
    {
        var index = _tracks.FindLastIndex(t => t.Start <= track.Start) + 1;
        _tracks.Insert(index, track);
        return this;
    }

    public AnimationClip Add(AnimationEvent animationEvent)
    {
        _events.Add(animationEvent);
        return this;
    }

    public AnimationClip Move(Vector3? from, Vector3 to, float duration, float start = 0, Easing ease = Easing.Linear, string? path = null) =>
        Add(new PositionTrack { From = from, To = to, Duration = duration, Start = start, Easing = ease, Path = path });

    /// <summary>Moves in the plane, keeping z (the usual move of a UI element's anchored position).</summary>
    public AnimationClip Move(Vector2? from, Vector2 to, float duration, float start = 0, Easing ease = Easing.Linear, string? path = null) =>
        Add(new PlanarPositionTrack { From = from, To = to, Duration = duration, Start = start, Easing = ease, Path = path });

    public AnimationClip Scale(Vector3? from, Vector3 to, float duration, float start = 0, Easing ease = Easing.Linear, string? path = null) =>
        Add(new ScaleTrack { From = from, To = to, Duration = duration, Start = start, Easing = ease, Path = path });

    /// <summary>Scales evenly on x and y (z stays 1).</summary>
    public AnimationClip Scale(float? from, float to, float duration, float start = 0, Easing ease = Easing.Linear, string? path = null) =>
        Scale(from is { } f ? new Vector3(f, f, 1) : null, new Vector3(to, to, 1), duration, start, ease, path);

    /// <summary>Turns about z, in degrees (counter-clockwise positive).</summary>
    public AnimationClip Rotate(float? fromDegrees, float toDegrees, float duration, float start = 0, Easing ease = Easing.Linear, string? path = null) =>
        Add(new RotationTrack
        {
            From = fromDegrees is { } f ? new Vector3(0, 0, f) : null,
            To = new Vector3(0, 0, toDegrees),
            Duration = duration,
            Start = start,
            Easing = ease,
            Path = path,
        });

    public AnimationClip RotateEuler(Vector3? from, Vector3 to, float duration, float start = 0, Easing ease = Easing.Linear, string? path = null) =>
        Add(new RotationTrack { From = from, To = to, Duration = duration, Start = start, Easing = ease, Path = path });

    public AnimationClip Tint(Color? from, Color to, float duration, float start = 0, Easing ease = Easing.Linear, string? path = null) =>
        Add(new ColorTrack { From = from, To = to, Duration = duration, Start = start, Easing = ease, Path = path });

    public AnimationClip Fade(float? from, float to, float duration, float start = 0, Easing ease = Easing.Linear, string? path = null) =>
        Add(new AlphaTrack { From = from, To = to, Duration = duration, Start = start, Easing = ease, Path = path });

    public AnimationClip SetActive(float time, bool active, string? path = null) =>
        Add(new ActiveTrack { Start = time, Active = active, Path = path });

    public AnimationClip SetVisible(float time, bool visible, string? path = null) =>
        Add(new VisibleTrack { Start = time, Visible = visible, Path = path });

    /// <summary>Calls the parameterless operation <paramref name="methodName"/> of the object's scripts at a time.</summary>
    public AnimationClip Event(float time, string methodName) => Add(new AnimationEvent { Time = time, MethodName = methodName });

    public AnimationClip Event(float time, Action action) => Add(new AnimationEvent { Time = time, Action = action });

    /// <summary>Calls the operation of the object's scripts when the clip ends (each cycle of a looping clip).</summary>
    public AnimationClip OnEnd(string methodName) => Add(new AnimationEvent { AtEnd = true, MethodName = methodName });

    public AnimationClip OnEnd(Action action) => Add(new AnimationEvent { AtEnd = true, Action = action });

    public override string ToString() => $"AnimationClip '{Name}' ({Length:0.###} s{(Loop ? ", looping" : "")})";
}
