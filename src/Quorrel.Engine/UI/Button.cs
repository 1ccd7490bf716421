using Quorrel.Engine.Input;

namespace Quorrel.Engine.UI;

/// <summary>A push button: a release over the button it was pressed on runs the <see cref="OnClick"/> listeners.</summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();

    /// <summary>The button's label, the first text below it.</summary>
    public Text? Label => GetComponentInChildren<Text>(includeInactive: true);

    protected internal override void OnPointerClick(PointerEvent e)
    {
        if (!IsInteractable || UiSystem.For(World).PressScrolled) return;
        OnClick.InvokeReporting(World, $"button '{Name}'");
    }

    /// <summary>Clicks the button from code, as a player would (nothing happens when it is not interactable).</summary>
    public void Press()
    {
        if (IsInteractable) OnClick.InvokeReporting(World, $"button '{Name}'");
    }
}
