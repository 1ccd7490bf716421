using Quorrel.Engine.Input;

namespace Quorrel.Engine.UI;

/// <summary>
/// A widget the player works with: it follows the pointer's hover and press and shows them, and its
/// disabled look, as tints of its target graphic. It reacts only while interactable, enabled, active and
/// not inside a canvas group that disables interaction.
/// </summary>
public abstract class Selectable : UIElement
{
    private Graphic? _targetGraphic;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the widget's state; by default the first graphic on its object.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic.Exists() ? _targetGraphic : _targetGraphic = GetComponent<Graphic>();
        set => _targetGraphic = value;
    }

    public Color NormalTint { get; set; } = Theme.NormalTint;
    public Color HoverTint { get; set; } = Theme.HoverTint;
    public Color PressedTint { get; set; } = Theme.PressedTint;
    public Color DisabledTint { get; set; } = Theme.DisabledTint;

    public bool IsHovered { get; private set; }
    public bool IsPressed { get; private set; }

    /// <summary>Whether the widget reacts to the player right now.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    /// <summary>The tint for the current state.</summary>
    public Color CurrentTint =>
        !IsInteractable ? DisabledTint
        : IsPressed && IsHovered ? PressedTint
        : IsHovered || IsPressed ? HoverTint
        : NormalTint;

    protected internal override void OnPointerEnter(PointerEvent e) => IsHovered = true;
    protected internal override void OnPointerExit(PointerEvent e) => IsHovered = false;
    protected internal override void OnPointerDown(PointerEvent e) => IsPressed = IsInteractable;
    protected internal override void OnPointerUp(PointerEvent e) => IsPressed = false;

    protected internal override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
        ApplyTint();
    }

    protected internal override void LateUpdate() => ApplyTint();

    /// <summary>Puts the state's tint on the target graphic (done every frame; call it after changing state by code).</summary>
    public void ApplyTint()
    {
        if (TargetGraphic is { } g) g.Tint = CurrentTint;
    }
}
