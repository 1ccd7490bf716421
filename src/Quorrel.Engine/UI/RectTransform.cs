using System.Numerics;

namespace Quorrel.Engine.UI;

/// <summary>Where a rectangle sits on its parent: one of the nine anchor points (anchor and pivot alike).</summary>
public enum Anchor { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// The rectangle of a UI element on the 1920×1080 canvas (origin bottom-left, y up), laid out from its
/// parent's rectangle: the anchors pick a region of the parent (fractions 0..1), <see cref="SizeDelta"/>
/// grows that region, <see cref="Pivot"/> is the point of the rectangle placed at the anchors plus
/// <see cref="AnchoredPosition"/>. The anchored position is the object's <see cref="Transform.LocalPosition"/>
/// (x, y), so moving or animating the transform moves the element. The transform's local scale (x, y)
/// scales the rectangle and everything inside it around the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Offset of the pivot from the anchor point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get { var p = Transform.LocalPosition; return new Vector2(p.X, p.Y); }
        set => Transform.LocalPosition = new Vector3(value, Transform.LocalPosition.Z);
    }

    /// <summary>The rectangle's own size before scaling (the anchored region plus <see cref="SizeDelta"/>).</summary>
    public Vector2 Size => LocalRect.Size;

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>The parent element's rectangle, or null at the top (under a canvas or unparented).</summary>
    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>The rectangle before any scaling, in canvas units (the layout space).</summary>
    public Rect LocalRect
    {
        get
        {
            if (IsCanvasRoot) return FullCanvas;
            var parent = ParentLayoutRect;
            var min = new Vector2(parent.X, parent.Y) + AnchorMin * parent.Size;
            var max = new Vector2(parent.X, parent.Y) + AnchorMax * parent.Size;
            var size = max - min + SizeDelta;
            var pivotPoint = min + (max - min) * Pivot + AnchoredPosition;
            return new Rect(pivotPoint.X - size.X * Pivot.X, pivotPoint.Y - size.Y * Pivot.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle on the canvas, with the scales of this element and its parents applied.</summary>
    public Rect Rect
    {
        get
        {
            var local = LocalRect;
            var a = LayoutToCanvas(new Vector2(local.X, local.Y));
            var b = LayoutToCanvas(new Vector2(local.XMax, local.YMax));
            return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        }
    }

    /// <summary>How much the element is scaled on the canvas (product of the chain's local scales).</summary>
    public Vector2 CanvasScale
    {
        get
        {
            var s = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
            for (var p = ParentRect; p is not null; p = p.ParentRect)
                s *= new Vector2(p.Transform.LocalScale.X, p.Transform.LocalScale.Y);
            return s;
        }
    }

    /// <summary>Rotation about z in degrees of this element and its parents (used by images).</summary>
    public float CanvasRotation
    {
        get
        {
            var degrees = 0f;
            for (var t = this; t is not null; t = t.ParentRect) degrees += ZDegrees(t.Transform);
            return degrees;
        }
    }

    private static float ZDegrees(Transform t)
    {
        var z = t.LocalEulerAngles.Z;
        return z > 180 ? z - 360 : z;
    }

    public bool ContainsCanvasPoint(Vector2 canvasPoint) => Rect.Contains(canvasPoint);

    // ---- placement helpers ----

    /// <summary>Pins the element to one of the parent's nine anchor points at an offset, with a fixed size.</summary>
    public RectTransform Place(Anchor anchor, Vector2 offset, Vector2 size)
    {
        var a = AnchorPoint(anchor);
        AnchorMin = a;
        AnchorMax = a;
        Pivot = a;
        SizeDelta = size;
        AnchoredPosition = offset;
        return this;
    }

    /// <summary>Centres the element on the parent's centre plus <paramref name="offset"/>.</summary>
    public RectTransform PlaceCentered(Vector2 offset, Vector2 size) => Place(Anchor.Center, offset, size);

    /// <summary>Fills the parent, leaving <paramref name="inset"/> units free on every side.</summary>
    public RectTransform StretchToParent(float inset = 0) => StretchToParent(inset, inset, inset, inset);

    public RectTransform StretchToParent(float left, float right, float top, float bottom)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        return this;
    }

    /// <summary>Places the element at a rectangle given in the parent's unscaled layout space.</summary>
    public RectTransform SetRect(Rect rectInParent)
    {
        var parent = ParentLayoutRect;
        var min = new Vector2(parent.X, parent.Y) + AnchorMin * parent.Size;
        var max = new Vector2(parent.X, parent.Y) + AnchorMax * parent.Size;
        SizeDelta = rectInParent.Size - (max - min);
        var pivotPoint = new Vector2(rectInParent.X, rectInParent.Y) + rectInParent.Size * Pivot;
        AnchoredPosition = pivotPoint - (min + (max - min) * Pivot);
        return this;
    }

    /// <summary>Sets the size, keeping the anchors (for coincident anchors this is the size itself).</summary>
    public RectTransform SetSize(Vector2 size)
    {
        var parent = ParentLayoutRect;
        SizeDelta = size - (AnchorMax - AnchorMin) * parent.Size;
        return this;
    }

    public static Vector2 AnchorPoint(Anchor anchor) => anchor switch
    {
        Anchor.TopLeft => new(0, 1),
        Anchor.Top => new(0.5f, 1),
        Anchor.TopRight => new(1, 1),
        Anchor.Left => new(0, 0.5f),
        Anchor.Center => new(0.5f, 0.5f),
        Anchor.Right => new(1, 0.5f),
        Anchor.BottomLeft => new(0, 0),
        Anchor.Bottom => new(0.5f, 0),
        _ => new(1, 0),
    };

    // ---- layout space ----

    private static readonly Rect FullCanvas = new(0, 0, Screen.ReferenceWidth, Screen.ReferenceHeight);

    /// <summary>A canvas' own rectangle is always the whole reference canvas.</summary>
    private bool IsCanvasRoot => GameObject.GetComponent<Canvas>() is not null;

    /// <summary>The parent's rectangle in its own layout space, or the full reference canvas at the top.</summary>
    private Rect ParentLayoutRect
    {
        get
        {
            var parent = ParentRect;
            if (parent is null || parent.IsCanvasRoot) return FullCanvas;
            return parent.LocalRect;
        }
    }

    /// <summary>
    /// Maps a point of the unscaled layout space (where <see cref="LocalRect"/> lives) to the canvas, applying
    /// this element's scale about its pivot, then each parent's about theirs.
    /// </summary>
    public Vector2 LayoutToCanvas(Vector2 point)
    {
        var current = point;
        for (var t = this; t is not null; t = t.ParentRect)
        {
            if (t.IsCanvasRoot) break;
            var local = t.LocalRect;
            var pivot = new Vector2(local.X, local.Y) + local.Size * t.Pivot;
            var scale = new Vector2(t.Transform.LocalScale.X, t.Transform.LocalScale.Y);
            current = pivot + (current - pivot) * scale;
        }
        return current;
    }
}
