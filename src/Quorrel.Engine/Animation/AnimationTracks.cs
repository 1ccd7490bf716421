using System.Numerics;

namespace Quorrel.Engine.Animation;

/// <summary>
/// One animated property of a clip, on the animator's object or on a descendant found by
/// <see cref="Path"/> (names separated by '/'). A track takes effect from <see cref="Start"/>; after its end
/// it holds its final value, so later tracks on the same property continue from there.
/// </summary>
public abstract class AnimationTrack
{
    /// <summary>Descendant to animate, relative to the animator's object; null for the object itself.</summary>
    public string? Path { get; init; }
    public float Start { get; init; }
    public float Duration { get; init; }
    public Easing Easing { get; init; }
    public float End => Start + Duration;

    /// <summary>
    /// Whether the track shows its start value before its start time when it is the first track of its kind
    /// on its object (a tween with a given start value, like a fade in that begins after a pause).
    /// </summary>
    internal virtual bool HoldsStartValue => false;

    /// <summary>The value the track starts from when it was given none: read when the track begins.</summary>
    internal abstract object? Capture(GameObject target);

    /// <summary>Writes the value at a linear progress of 0..1 (easing is applied here).</summary>
    internal abstract void Apply(GameObject target, object? captured, float progress);
}

/// <summary>A tween of one value from <see cref="From"/> (or the value when the tween begins) to <see cref="To"/>.</summary>
public abstract class TweenTrack<T> : AnimationTrack where T : struct
{
    public T? From { get; init; }
    public required T To { get; init; }

    protected abstract T? Read(GameObject target);
    protected abstract void Write(GameObject target, T value);
    protected abstract T Interpolate(T a, T b, float t);

    internal override bool HoldsStartValue => From.HasValue;

    internal override object? Capture(GameObject target) => From ?? Read(target);

    internal override void Apply(GameObject target, object? captured, float progress)
    {
        var from = From ?? (captured is T c ? c : To);
        Write(target, Interpolate(from, To, Ease.Evaluate(Easing, progress)));
    }
}

/// <summary>The local position; on a UI element this is its anchored position (and z).</summary>
public sealed class PositionTrack : TweenTrack<Vector3>
{
    protected override Vector3? Read(GameObject target) => target.Transform.LocalPosition;
    protected override void Write(GameObject target, Vector3 value) => target.Transform.LocalPosition = value;
    protected override Vector3 Interpolate(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
}

/// <summary>The local position's x and y; z is left as it is.</summary>
public sealed class PlanarPositionTrack : TweenTrack<Vector2>
{
    protected override Vector2? Read(GameObject target) => new Vector2(target.Transform.LocalPosition.X, target.Transform.LocalPosition.Y);
    protected override void Write(GameObject target, Vector2 value) =>
        target.Transform.LocalPosition = new Vector3(value, target.Transform.LocalPosition.Z);
    protected override Vector2 Interpolate(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
}

public sealed class ScaleTrack : TweenTrack<Vector3>
{
    protected override Vector3? Read(GameObject target) => target.Transform.LocalScale;
    protected override void Write(GameObject target, Vector3 value) => target.Transform.LocalScale = value;
    protected override Vector3 Interpolate(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
}

/// <summary>Local Euler angles in degrees, interpolated per axis, so 0 → 360 on z is one full turn.</summary>
public sealed class RotationTrack : TweenTrack<Vector3>
{
    protected override Vector3? Read(GameObject target) => target.Transform.LocalEulerAngles;
    protected override void Write(GameObject target, Vector3 value) => target.Transform.LocalEulerAngles = value;
    protected override Vector3 Interpolate(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
}

/// <summary>The colour of the object's UI graphic or renderer.</summary>
public sealed class ColorTrack : TweenTrack<Color>
{
    protected override Color? Read(GameObject target) => AnimationTargets.ReadColor(target);
    protected override void Write(GameObject target, Color value) => AnimationTargets.WriteColor(target, value);
    protected override Color Interpolate(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}

/// <summary>The opacity of the object's canvas group, else of its UI graphic or renderer.</summary>
public sealed class AlphaTrack : TweenTrack<float>
{
    protected override float? Read(GameObject target) => AnimationTargets.ReadAlpha(target);
    protected override void Write(GameObject target, float value) => AnimationTargets.WriteAlpha(target, Math.Clamp(value, 0f, 1f));
    protected override float Interpolate(float a, float b, float t) => a + (b - a) * t;
}

/// <summary>Switches the object on or off at <see cref="AnimationTrack.Start"/>.</summary>
public sealed class ActiveTrack : AnimationTrack
{
    public required bool Active { get; init; }
    internal override object? Capture(GameObject target) => null;
    internal override void Apply(GameObject target, object? captured, float progress) => target.SetActive(Active);
}

/// <summary>Shows or hides the object's graphics and renderers at <see cref="AnimationTrack.Start"/>, leaving it active.</summary>
public sealed class VisibleTrack : AnimationTrack
{
    public required bool Visible { get; init; }
    internal override object? Capture(GameObject target) => null;
    internal override void Apply(GameObject target, object? captured, float progress) => AnimationTargets.WriteVisible(target, Visible);
}
