using System.Numerics;
using Quorrel.Engine.Rendering;

namespace Quorrel.Engine.UI;

/// <summary>
/// Builds widgets in the game's look in one call. Each helper makes a child object of
/// <paramref name="parent"/> (a canvas, a rect or any widget), centred on it unless it says otherwise;
/// move it with <see cref="UiPlacement.At{T}"/> or <see cref="UiPlacement.Stretch{T}"/>.
/// </summary>
public static class Ui
{
    /// <summary>A canvas on a new root object.</summary>
    public static Canvas CreateCanvas(World world, string name = "Canvas", int sortOrder = 0)
    {
        var obj = world.CreateObject(name);
        obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty element filling its parent: a container for grouping and placing.</summary>
    public static RectTransform Element(Component parent, string name)
    {
        var rect = Create(parent, name);
        rect.StretchToParent();
        return rect;
    }

    /// <summary>A rounded panel with the theme's shadow.</summary>
    public static Panel Panel(Component parent, string name, Vector2 size, Color? color = null, float cornerRadius = Theme.CornerRadius, bool shadow = true)
    {
        var rect = Create(parent, name, size);
        var panel = rect.GameObject.AddComponent<Panel>();
        panel.Color = color ?? Theme.Surface;
        panel.CornerRadius = cornerRadius;
        if (!shadow) panel.ShadowSize = 0;
        return panel;
    }

    /// <summary>A full-canvas dimming layer that keeps the pointer from what lies behind (for modal dialogs).</summary>
    public static Panel Backdrop(Component parent, string name = "Backdrop", Color? color = null)
    {
        var panel = Panel(parent, name, Vector2.Zero, color ?? Theme.Backdrop, cornerRadius: 0, shadow: false);
        panel.RectTransform.StretchToParent();
        return panel;
    }

    /// <summary>A label filling its parent (give it a place with <see cref="UiPlacement.At{T}"/>).</summary>
    public static Text Text(Component parent, string value, float fontSize = Theme.FontSize, Color? color = null,
        TextAlign align = TextAlign.Center, bool bold = false, string name = "Text")
    {
        var rect = Create(parent, name);
        rect.StretchToParent();
        var text = rect.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color ?? Theme.TextPrimary;
        text.Alignment = align;
        text.Bold = bold;
        return text;
    }

    /// <summary>A picture; without a sprite, a plain rectangle of its colour.</summary>
    public static Image Image(Component parent, Sprite? sprite, Vector2 size, Color? color = null, string name = "Image", bool preserveAspect = false)
    {
        var rect = Create(parent, name, size);
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        image.PreserveAspect = preserveAspect;
        return image;
    }

    /// <summary>A picture that shows part of itself, such as a turn clock draining from twelve o'clock.</summary>
    public static Image FilledImage(Component parent, Sprite? sprite, Vector2 size, FillMethod method, Color? color = null, string name = "Image")
    {
        var image = Image(parent, sprite, size, color, name);
        image.FillMethod = method;
        image.FillAmount = 1f;
        return image;
    }

    /// <summary>A rounded button with a centred label; <paramref name="onClick"/> is added as a listener.</summary>
    public static Button Button(Component parent, string label, Action? onClick = null, Vector2? size = null,
        ButtonStyle style = ButtonStyle.Primary, string name = "Button", float fontSize = Theme.FontSize)
    {
        var rect = Create(parent, name, size ?? Theme.ButtonSize);
        var panel = rect.GameObject.AddComponent<Panel>();
        var (fill, textColor) = style switch
        {
            ButtonStyle.Secondary => (Theme.SurfaceRaised, Theme.TextPrimary),
            ButtonStyle.Danger => (Theme.Danger, Theme.TextPrimary),
            _ => (Theme.Gold, Theme.TextOnGold),
        };
        panel.Color = fill;
        if (style == ButtonStyle.Secondary)
        {
            panel.OutlineWidth = Theme.OutlineWidth;
            panel.OutlineColor = Theme.Gold;
        }
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = panel;
        var text = Text(rect, label, fontSize, textColor, TextAlign.Center, bold: true, name: "Label");
        text.RectTransform.StretchToParent(Theme.Padding / 2);
        text.ShrinkToFit = true;
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A one-line text entry with a placeholder, in a raised rounded field.</summary>
    public static InputField InputField(Component parent, string placeholder, Vector2? size = null,
        InputContentType contentType = InputContentType.Standard, int characterLimit = 0, string name = "InputField")
    {
        var rect = Create(parent, name, size ?? Theme.InputFieldSize);
        var panel = rect.GameObject.AddComponent<Panel>();
        panel.Color = Theme.SurfaceRaised;
        panel.CornerRadius = Theme.SmallCornerRadius;
        panel.ShadowSize = 0;
        panel.OutlineWidth = 2f;
        var field = rect.GameObject.AddComponent<InputField>();
        field.TargetGraphic = panel;
        field.Placeholder = placeholder;
        field.ContentType = contentType;
        field.CharacterLimit = characterLimit;
        field.IdleOutline = Theme.TextMuted.WithAlpha(0.35f);
        field.FocusedOutline = Theme.Gold;
        panel.OutlineColor = field.IdleOutline.Value;
        // Paler while hovered would hide the text; a field only dims when disabled.
        field.HoverTint = Theme.NormalTint;
        field.PressedTint = Theme.NormalTint;
        return field;
    }

    /// <summary>A check box with a label on its right; the whole row is clickable.</summary>
    public static Toggle Toggle(Component parent, string label, bool isOn = false, Action<bool>? onChanged = null,
        Vector2? size = null, string name = "Toggle")
    {
        var rowSize = size ?? new Vector2(420, Theme.ToggleBoxSize + 8);
        var rect = Create(parent, name, rowSize);
        var hitArea = rect.GameObject.AddComponent<Image>();
        hitArea.Color = Color.Clear; // invisible, but catches the pointer over the label too
        var toggle = rect.GameObject.AddComponent<Toggle>();

        var box = Panel(rect, "Box", new Vector2(Theme.ToggleBoxSize), Theme.SurfaceRaised, Theme.SmallCornerRadius, shadow: false);
        box.RectTransform.Place(Anchor.Left, Vector2.Zero, new Vector2(Theme.ToggleBoxSize));
        box.OutlineWidth = 2f;
        box.OutlineColor = Theme.Gold;
        box.RaycastTarget = false;
        var check = Panel(box, "Checkmark", Vector2.Zero, Theme.Gold, 6f, shadow: false);
        check.RectTransform.StretchToParent(10);
        check.RaycastTarget = false;

        var text = Text(rect, label, Theme.FontSize, Theme.TextPrimary, TextAlign.Left, name: "Label");
        text.RectTransform.StretchToParent(Theme.ToggleBoxSize + Theme.Spacing, 0, 0, 0);

        toggle.TargetGraphic = box;
        toggle.Checkmark = check;
        toggle.SetIsOnWithoutNotify(isOn);
        if (onChanged is not null) toggle.OnValueChanged.AddListener(onChanged);
        return toggle;
    }

    /// <summary>
    /// A clipped, scrollable panel holding a vertical list: add rows as children of
    /// <see cref="UI.ScrollView.Content"/> (each keeps its height and takes the list's width).
    /// </summary>
    public static ScrollView ScrollView(Component parent, Vector2 size, string name = "ScrollView",
        float spacing = Theme.Spacing, float padding = Theme.Spacing, Color? color = null)
    {
        var rect = Create(parent, name, size);
        var panel = rect.GameObject.AddComponent<Panel>();
        panel.Color = color ?? Theme.Slate;
        panel.ShadowSize = 0;
        var scroll = rect.GameObject.AddComponent<ScrollView>();

        var content = Create(rect, "Content");
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        var layout = content.GameObject.AddComponent<VerticalLayout>();
        layout.Spacing = spacing;
        layout.SetPadding(padding);
        scroll.Content = content;
        return scroll;
    }

    private static RectTransform Create(Component parent, string name, Vector2? size = null)
    {
        var obj = parent.World.CreateObject(name, parent.Transform);
        var rect = obj.AddComponent<RectTransform>();
        if (size is { } s) rect.SizeDelta = s;
        return rect;
    }
}

/// <summary>Fluent placement of any widget built by <see cref="Ui"/>.</summary>
public static class UiPlacement
{
    /// <summary>Pins the widget to one of its parent's nine anchor points at an offset, optionally resizing it.</summary>
    public static T At<T>(this T widget, Anchor anchor, Vector2 offset, Vector2? size = null) where T : Component
    {
        var rect = RectOf(widget);
        rect.Place(anchor, offset, size ?? rect.Size);
        return widget;
    }

    /// <summary>Makes the widget fill its parent, less an inset on every side.</summary>
    public static T Stretch<T>(this T widget, float inset = 0) where T : Component
    {
        RectOf(widget).StretchToParent(inset);
        return widget;
    }

    public static T Sized<T>(this T widget, Vector2 size) where T : Component
    {
        RectOf(widget).SetSize(size);
        return widget;
    }

    public static RectTransform RectOf(Component widget) =>
        widget as RectTransform ?? widget.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"'{widget.Name}' is not a UI element.");
}
