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
    public Action? Confirm;
    public Action? Close;
    public InputField? FirstField;

    private long _openedAs;
    private int _openedInFrame = -1;

    protected override void OnEnable()
    {
        // The key that opened this dialog (Enter on the one below it) is not an answer to it.
        _openedInFrame = Time.FrameCount;
        Showing.Of(World).Add(this);
        if (FirstField is not null && FirstField.IsActiveAndEnabled) FirstField.Focus();
    }

    protected override void OnDisable() => Showing.Of(World).Remove(this);

    protected override void OnDestroy() => Showing.Of(World).Remove(this);

    protected override void Start()
    {
        if (FirstField is not null && FirstField.IsActiveAndEnabled && InputField.FocusedIn(World) is null) FirstField.Focus();
    }

    protected override void Update()
    {
        if (!IsTopmost() || Time.FrameCount == _openedInFrame) return;
        if (Input.GetKeyDown(Key.Escape)) Close?.Invoke();
        else if (Input.GetKeyDown(Key.Enter)) Confirm?.Invoke();
        else if (Input.GetKeyDown(Key.Tab) && InputField.FocusedIn(World) is null && FirstField is { IsActiveAndEnabled: true }) FirstField.Focus();
    }

    private bool IsTopmost() => Showing.Of(World).Latest == this;

    /// <summary>
    /// The dialogs of one world that are showing, each with the number of its opening. Not the table's
    /// <see cref="PanelStack"/>: a dialog showing here does not take the table's pointer.
    /// </summary>
    private sealed class Showing
    {
        private readonly List<DialogKeys> _dialogs = new();
        private long _openings;

        public static Showing Of(World world)
        {
            var showing = world.Services.Get<Showing>();
            if (showing is null) world.Services.Set(showing = new Showing());
            return showing;
        }

        /// <summary>The dialog opened last among those showing, or null.</summary>
        public DialogKeys? Latest { get; private set; }

        /// <summary><paramref name="dialog"/> opened now: it is the latest.</summary>
        public void Add(DialogKeys dialog)
        {
            dialog._openedAs = ++_openings;
            if (!_dialogs.Contains(dialog)) _dialogs.Add(dialog);
            Latest = dialog;
        }

        public void Remove(DialogKeys dialog)
        {
            if (!_dialogs.Remove(dialog) || Latest != dialog) return;
            Latest = _dialogs.Count == 0 ? null : _dialogs.MaxBy(d => d._openedAs);
        }
    }
}
