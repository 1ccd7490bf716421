using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;

namespace Quorrel.Engine.Animation;

/// <summary>
/// What a clip's colour, alpha and visibility tracks change on an object: its UI graphic, or its sprite,
/// text or circle renderer; alpha goes to a canvas group first, which fades a whole branch of the UI.
/// </summary>
internal static class AnimationTargets
{
    public static Color? ReadColor(GameObject obj)
    {
        if (obj.GetComponent<Graphic>() is { } g) return g.Color;
        if (obj.GetComponent<SpriteRenderer>() is { } s) return s.Color;
        if (obj.GetComponent<TextMesh>() is { } t) return t.Color;
        if (obj.GetComponent<CircleRenderer>() is { } c) return c.Color;
        return null;
    }

    public static void WriteColor(GameObject obj, Color color)
    {
        foreach (var g in obj.GetComponents<Graphic>()) g.Color = color;
        if (obj.GetComponent<SpriteRenderer>() is { } s) s.Color = color;
        if (obj.GetComponent<TextMesh>() is { } t) t.Color = color;
        if (obj.GetComponent<CircleRenderer>() is { } c) c.Color = color;
    }

    public static float? ReadAlpha(GameObject obj) =>
        obj.GetComponent<CanvasGroup>() is { } group ? group.Alpha : ReadColor(obj)?.A;

    public static void WriteAlpha(GameObject obj, float alpha)
    {
        if (obj.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = alpha;
            return;
        }
        foreach (var g in obj.GetComponents<Graphic>()) g.Alpha = alpha;
        if (obj.GetComponent<SpriteRenderer>() is { } s) s.Color = s.Color.WithAlpha(alpha);
        if (obj.GetComponent<TextMesh>() is { } t) t.Color = t.Color.WithAlpha(alpha);
        if (obj.GetComponent<CircleRenderer>() is { } c) c.Color = c.Color.WithAlpha(alpha);
    }

    /// <summary>Shows or hides the object's graphics and renderers without deactivating it.</summary>
    public static void WriteVisible(GameObject obj, bool visible)
    {
        foreach (var g in obj.GetComponents<Graphic>()) g.Enabled = visible;
        foreach (var r in obj.GetComponents<Renderer>()) r.Enabled = visible;
    }
}
