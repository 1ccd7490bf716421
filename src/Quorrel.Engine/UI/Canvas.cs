using System.Numerics;
using Quorrel.Engine.Rendering;

namespace Quorrel.Engine.UI;

/// <summary>
/// The root of a UI tree drawn on top of the world. Its rectangle is the whole 1920×1080 reference canvas,
/// which the window scales and letterboxes. Canvases draw in ascending <see cref="SortOrder"/> (equal orders
/// in the order they were made); inside one, elements draw in hierarchy order, children after their parent.
/// </summary>
public sealed class Canvas : Behaviour, IUiLayer
{
    public int SortOrder { get; set; }

    public bool IsVisible => IsActiveAndEnabled;

    public RectTransform RectTransform => GetComponent<RectTransform>()!;

    internal override void OnAttached()
    {
        if (GameObject.GetComponent<RectTransform>() is null) GameObject.AddComponent<RectTransform>();
    }

    protected internal override void Awake()
    {
        World.AddUiLayer(this);
        UiSystem.For(World).Add(this);
    }

    protected internal override void OnDestroy()
    {
        World.RemoveUiLayer(this);
        UiSystem.For(World).Remove(this);
    }

    public void EmitUi(DrawList list)
    {
        UpdateLayout();
        Draw(Transform, new UiDrawContext(list, World.TextMeasurer));
    }

    /// <summary>Lays out the vertical lists below the canvas, inner lists first so outer ones see their sizes.</summary>
    public void UpdateLayout() => LayoutBranch(Transform);

    private static void LayoutBranch(Transform t)
    {
        foreach (var child in t.Children)
            if (child.GameObject.ActiveSelf) LayoutBranch(child);
        foreach (var layout in t.GameObject.GetComponents<VerticalLayout>()) layout.Apply();
    }

    private void Draw(Transform t, UiDrawContext context)
    {
        var obj = t.GameObject;
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        if (t != Transform && obj.GetComponent<Canvas>() is not null) return; // a nested canvas draws itself
        var outerAlpha = context.Alpha;
        if (obj.GetComponent<CanvasGroup>() is { } group) context.Alpha *= group.Alpha;

        var elements = obj.GetComponents<UIElement>();
        Rect? clip = null;
        foreach (var e in elements)
        {
            if (!e.Enabled) continue;
            e.EmitBeforeChildren(context);
            clip ??= e.ChildClip;
        }
        if (clip is { } c) context.Add(new UiClipBeginCommand(c));
        foreach (var child in t.Children.ToArray()) Draw(child, context);
        if (clip is not null) context.Add(new UiClipEndCommand());
        foreach (var e in elements)
            if (e.Enabled) e.EmitAfterChildren(context);

        context.Alpha = outerAlpha;
    }

    /// <summary>The topmost pointer-catching graphic under a canvas point, or null.</summary>
    internal GameObject? RaycastGraphic(Vector2 canvasPoint)
    {
        GameObject? hit = null;
        Visit(Transform, canvasPoint, ref hit);
        return hit;
    }

    // Walks in drawing order; the last graphic hit is the one drawn on top.
    private void Visit(Transform t, Vector2 point, ref GameObject? hit)
    {
        var obj = t.GameObject;
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        if (t != Transform && obj.GetComponent<Canvas>() is not null) return;
        if (obj.GetComponent<CanvasGroup>() is { BlocksRaycasts: false }) return;
        Rect? clip = null;
        foreach (var e in obj.GetComponents<UIElement>())
        {
            if (!e.Enabled) continue;
            if (e is Graphic { RaycastTarget: true } g && g.Rect.Contains(point)) hit = obj;
            clip ??= e.ChildClip;
        }
        if (clip is { } c && !c.Contains(point)) return;
        foreach (var child in t.Children) Visit(child, point, ref hit);
    }
}
