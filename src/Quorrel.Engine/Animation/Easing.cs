namespace Quorrel.Engine.Animation;

/// <summary>How a tween moves from its start value to its end value over its time.</summary>
public enum Easing
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InSine, OutSine, InOutSine,
    /// <summary>Overshoots a little past the end and settles (pop-ins).</summary>
    OutBack,
    InBack,
    /// <summary>Bounces at the end like a dropped ball.</summary>
    OutBounce,
    SmoothStep,
}

public static class Ease
{
    /// <summary>The eased progress for a linear progress <paramref name="t"/> in 0..1.</summary>
    public static float Evaluate(Easing easing, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (easing)
        {
            case Easing.InQuad: return t * t;
            case Easing.OutQuad: return 1 - (1 - t) * (1 - t);
            case Easing.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Easing.InCubic: return t * t * t;
            case Easing.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Easing.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Easing.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Easing.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Easing.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case Easing.OutBack:
                {
                    const float c1 = 1.70158f, c3 = c1 + 1;
                    return 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2);
                }
            case Easing.InBack:
                {
                    const float c1 = 1.70158f, c3 = c1 + 1;
                    return c3 * t * t * t - c1 * t * t;
                }
            case Easing.OutBounce: return Bounce(t);
            case Easing.SmoothStep: return t * t * (3 - 2 * t);
            default: return t;
        }
    }

    private static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
