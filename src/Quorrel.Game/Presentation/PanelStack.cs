using Quorrel.Engine;

namespace Quorrel.Game.Presentation;

/// <summary>
/// The table's open panels (the in-game menu, the spin view, dialogs), newest last. While any is open the
/// pointer belongs to it: the table does not aim, pull or move the cue ball. Escape closes the newest.
/// Panels that take the player away from the table (the menu, settings, rules, help) also pause the play
/// where nobody else waits for it: offline the turn clock stops and the computer holds its shot.
/// </summary>
public sealed class PanelStack
{
    private readonly List<(object Owner, Action Close, bool PausesPlay)> _open = new();

    public static PanelStack Of(World world)
    {
        var stack = world.Services.Get<PanelStack>();
        if (stack is not null) return stack;
        stack = new PanelStack();
        world.Services.Set(stack);
        return stack;
    }

    public bool AnyOpen => _open.Count > 0;

    /// <summary>Whether an open panel takes the player away from the table.</summary>
    public bool PausesPlay => _open.Exists(p => p.PausesPlay);

    public bool IsOpen(object owner) => _open.Exists(p => ReferenceEquals(p.Owner, owner));

    /// <summary><paramref name="owner"/> is open on top; <paramref name="close"/> closes it.</summary>
    public void Opened(object owner, Action close, bool pausesPlay = false)
    {
        Closed(owner);
        _open.Add((owner, close, pausesPlay));
    }

    public void Closed(object owner) => _open.RemoveAll(p => ReferenceEquals(p.Owner, owner));

    /// <summary>Closes the newest open panel; false when none is open.</summary>
    public bool CloseTop()
    {
        if (_open.Count == 0) return false;
        var (owner, close, _) = _open[^1];
        Closed(owner);
        close();
        return true;
    }
}
