using Quorrel.Engine;

namespace Quorrel.Game.Presentation;

/// <summary>
/// The table's open panels (the in-game menu, the spin view, dialogs), newest last. While any is open the
/// pointer belongs to it: the table does not aim, pull or move the cue ball. Escape closes the newest.
/// </summary>
public sealed class PanelStack
{
    private readonly List<(object Owner, Action Close)> _open = new();

    public static PanelStack Of(World world)
    {
        var stack = world.Services.Get<PanelStack>();
        if (stack is not null) return stack;
        stack = new PanelStack();
        world.Services.Set(stack);
        return stack;
    }

    public bool AnyOpen => _open.Count > 0;

    public bool IsOpen(object owner) => _open.Exists(p => ReferenceEquals(p.Owner, owner));

    /// <summary><paramref name="owner"/> is open on top; <paramref name="close"/> closes it.</summary>
    public void Opened(object owner, Action close)
    {
        Closed(owner);
        _open.Add((owner, close));
    }

    public void Closed(object owner) => _open.RemoveAll(p => ReferenceEquals(p.Owner, owner));

    /// <summary>Closes the newest open panel; false when none is open.</summary>
    public bool CloseTop()
    {
        if (_open.Count == 0) return false;
        var (owner, close) = _open[^1];
        Closed(owner);
        close();
        return true;
    }
}
