using Quorrel.Engine;
using Quorrel.Engine.Input;
using Quorrel.Engine.UI;

namespace Quorrel.Game.Presentation;

/// <summary>
/// The keyboard habits of a desktop dialog: Enter confirms, Escape closes, Tab into the first field when none
/// has the keyboard. Only the dialog opened last among those showing answers; its first field takes the
/// keyboard when it opens.
/// </summary>
public sealed class DialogKeys : Behaviour
{
    private static long _openings;

    public Action? Confirm;
    public Action? Close;
    public InputField? FirstField;

    private long _openedAs;

    protected override void OnEnable()
    {
        _openedAs = ++_openings;
        if (FirstField is not null && FirstField.IsActiveAndEnabled) FirstField.Focus();
    }

    protected override void Start()
    {
        if (FirstField is not null && FirstField.IsActiveAndEnabled && InputField.FocusedIn(World) is null) FirstField.Focus();
    }

    protected override void Update()
    {
        if (!IsTopmost()) return;
        if (Input.GetKeyDown(Key.Escape)) Close?.Invoke();
        else if (Input.GetKeyDown(Key.Enter)) Confirm?.Invoke();
        else if (Input.GetKeyDown(Key.Tab) && InputField.FocusedIn(World) is null && FirstField is { IsActiveAndEnabled: true }) FirstField.Focus();
    }

    private bool IsTopmost() => World.FindObjectsOfType<DialogKeys>().All(other => other == this || other._openedAs < _openedAs);
}
