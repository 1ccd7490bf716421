using System.Numerics;

namespace Quorrel.Engine.UI;

/// <summary>
/// A viewport that shows part of a taller content (usually a <see cref="VerticalLayout"/> list) and clips the
/// rest. The mouse wheel over it and a drag that starts on it scroll the content, never past its ends; a
/// press that became a drag clicks nothing when released. The viewport needs a graphic (a panel) so the
/// pointer finds it.
/// </summary>
public sealed class ScrollView : UIElement
{
    private float _offset;
    private bool _pressInside;
    private bool _dragging;
    private Vector2 _pressPoint;
    private float _lastY;

    /// <summary>The scrolled content, a child anchored to the viewport's top.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>Canvas units per step of the wheel.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>How far a press must move (canvas units) before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 12f;

    /// <summary>How far the content has moved up, 0 (top shown) to <see cref="MaxScroll"/> (bottom shown).</summary>
    public float ScrollOffset
    {
        get => _offset;
        set
        {
            _offset = Math.Clamp(value, 0, MaxScroll);
            PlaceContent();
        }
    }

    public float MaxScroll
    {
        get
        {
            if (Content is null) return 0;
            Content.GetComponent<VerticalLayout>()?.Apply();
            return MathF.Max(0, Content.LocalRect.Height - RectTransform.LocalRect.Height);
        }
    }

    public bool IsDragging => _dragging;

    public void ScrollToTop() => ScrollOffset = 0;
    public void ScrollToBottom() => ScrollOffset = MaxScroll;

    internal override Rect? ChildClip => Rect;

    protected internal override void Update()
    {
        var input = Input;
        var ui = UiSystem.For(World);
        var pointer = input.PointerCanvasPosition;
        if (input.Scroll != 0 && IsPointerOver(ui)) ScrollOffset = _offset - input.Scroll * ScrollSensitivity;

        if (input.GetMouseButtonDown(0))
        {
            ui.PressScrolled = false;
            _pressInside = IsPointerOver(ui);
            _dragging = false;
            _pressPoint = pointer;
        }
        else if (input.GetMouseButton(0) && _pressInside)
        {
            if (!_dragging && MathF.Abs(pointer.Y - _pressPoint.Y) >= DragThreshold)
            {
                _dragging = true;
                ui.PressScrolled = true;
                _lastY = _pressPoint.Y;
            }
            if (_dragging)
            {
                var scale = MathF.Abs(RectTransform.CanvasScale.Y);
                ScrollOffset = _offset + (pointer.Y - _lastY) / MathF.Max(scale, 1e-6f);
                _lastY = pointer.Y;
            }
        }
        else
        {
            _pressInside = false;
            _dragging = false;
        }
        ScrollOffset = _offset; // the content may have shrunk
    }

    /// <summary>The pointer is over the viewport and nothing drawn above the list takes it.</summary>
    private bool IsPointerOver(UiSystem ui)
    {
        if (!Rect.Contains(Input.PointerCanvasPosition)) return false;
        var hit = ui.RaycastGraphic(Input.PointerScreenPosition);
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            if (t == Transform) return true;
        return false;
    }

    private void PlaceContent()
    {
        if (Content is null) return;
        Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, _offset);
    }
}
