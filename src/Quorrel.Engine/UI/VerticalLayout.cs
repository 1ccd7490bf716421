using System.Numerics;
using Quorrel.Engine.Rendering;

namespace Quorrel.Engine.UI;

/// <summary>
/// Stacks the active children of its object from the top down, with padding and spacing, keeping each
/// child's height; by default children take the full width less the padding, and the object's height
/// grows to fit them (the content of a scroll view). The canvas applies it before drawing and before
/// the pointer is tested; <see cref="Apply"/> does it at once.
/// </summary>
public sealed class VerticalLayout : Component
{
    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }
    public float Spacing { get; set; } = Theme.Spacing;

    /// <summary>Children are stretched to the width less the padding.</summary>
    public bool ControlChildWidth { get; set; } = true;

    /// <summary>Where children sit across when their width is their own.</summary>
    public TextAlign ChildAlignment { get; set; } = TextAlign.Center;

    /// <summary>The object's height becomes that of its stacked children and padding.</summary>
    public bool FitContentHeight { get; set; } = true;

    public VerticalLayout SetPadding(float all)
    {
        PaddingLeft = PaddingRight = PaddingTop = PaddingBottom = all;
        return this;
    }

    /// <summary>Height of the stacked children with spacing and padding.</summary>
    public float ContentHeight { get; private set; }

    public void Apply()
    {
        var y = PaddingTop;
        var count = 0;
        foreach (var child in Transform.Children)
        {
            if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<RectTransform>() is not { } rect) continue;
            if (count++ > 0) y += Spacing;
            var height = rect.LocalRect.Height;
            if (ControlChildWidth)
            {
                rect.AnchorMin = new Vector2(0, 1);
                rect.AnchorMax = new Vector2(1, 1);
                rect.Pivot = new Vector2(0.5f, 1);
                rect.SizeDelta = new Vector2(-(PaddingLeft + PaddingRight), height);
                rect.AnchoredPosition = new Vector2((PaddingLeft - PaddingRight) / 2, -y);
            }
            else
            {
                var width = rect.LocalRect.Width;
                var across = ChildAlignment switch { TextAlign.Left => 0f, TextAlign.Right => 1f, _ => 0.5f };
                rect.AnchorMin = rect.AnchorMax = new Vector2(across, 1);
                rect.Pivot = new Vector2(across, 1);
                rect.SizeDelta = new Vector2(width, height);
                var x = ChildAlignment switch { TextAlign.Left => PaddingLeft, TextAlign.Right => -PaddingRight, _ => (PaddingLeft - PaddingRight) / 2 };
                rect.AnchoredPosition = new Vector2(x, -y);
            }
            y += height;
        }
        ContentHeight = y + PaddingBottom;
        if (FitContentHeight && GetComponent<RectTransform>() is { } own)
            own.SetSize(new Vector2(own.LocalRect.Width, ContentHeight));
    }
}
