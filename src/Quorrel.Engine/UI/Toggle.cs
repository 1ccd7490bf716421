using Quorrel.Engine.Input;

namespace Quorrel.Engine.UI;

/// <summary>An on/off switch: a click flips <see cref="IsOn"/>; the check mark graphic shows while it is on.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown while the toggle is on.</summary>
    public Graphic? Checkmark { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            OnValueChanged.InvokeReporting(World, $"toggle '{Name}'", value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ShowCheckmark();
    }

    protected internal override void Awake() => ShowCheckmark();

    protected internal override void OnPointerClick(PointerEvent e)
    {
        if (!IsInteractable || UiSystem.For(World).PressScrolled) return;
        IsOn = !IsOn;
    }

    private void ShowCheckmark()
    {
        if (Checkmark.Exists()) Checkmark!.Enabled = _isOn;
    }
}
