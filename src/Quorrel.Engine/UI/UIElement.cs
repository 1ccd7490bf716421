using Quorrel.Engine.Rendering;

namespace Quorrel.Engine.UI;

/// <summary>
/// A part of the UI on a canvas: it has a <see cref="UI.RectTransform"/> (added with it when missing) and is
/// drawn by its canvas in hierarchy order, parents before children, so later siblings lie on top.
/// </summary>
public abstract class UIElement : Behaviour
{
    private RectTransform? _rect;

    public RectTransform RectTransform => _rect is not null && !_rect.IsDestroyed
        ? _rect
        : _rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The element's rectangle on the canvas.</summary>
    public Rect Rect => RectTransform.Rect;

    /// <summary>The canvas the element belongs to, the nearest one above it.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c) return c;
            return null;
        }
    }

    internal override void OnAttached()
    {
        if (GameObject.GetComponent<RectTransform>() is null) GameObject.AddComponent<RectTransform>();
    }

    /// <summary>Draws what lies below the element's children.</summary>
    internal virtual void EmitBeforeChildren(UiDrawContext context) { }

    /// <summary>Draws what lies above the element's children.</summary>
    internal virtual void EmitAfterChildren(UiDrawContext context) { }

    /// <summary>A rectangle the element's children are clipped to (drawing and pointer), or null.</summary>
    internal virtual Rect? ChildClip => null;
}

/// <summary>What a canvas hands its elements while drawing.</summary>
internal sealed class UiDrawContext(DrawList list, ITextMeasurer measurer)
{
    public DrawList List { get; } = list;
    public ITextMeasurer Measurer { get; } = measurer;

    /// <summary>The product of the enclosing canvas groups' alphas.</summary>
    public float Alpha { get; set; } = 1f;

    public void Add(DrawCommand command) => List.Ui.Add(command);
}
