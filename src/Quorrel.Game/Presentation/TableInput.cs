using Quorrel.Engine;

namespace Quorrel.Game.Presentation;

/// <summary>
/// Whether a person's pointer and keys may work the table's controls now: not while a panel is open, and
/// not while a holder such as the computer opponent plays its turn (the computer drives the controls
/// directly, so it is not held back itself).
/// </summary>
public sealed class TableInput
{
    private readonly HashSet<object> _holders = new();

    public static TableInput Of(World world)
    {
        var input = world.Services.Get<TableInput>();
        if (input is null) world.Services.Set(input = new TableInput());
        return input;
    }

    /// <summary>Whether someone other than the person at the keyboard has the table.</summary>
    public bool Held => _holders.Count > 0;

    /// <summary>Takes the table from people (<paramref name="hold"/> true) or gives it back.</summary>
    public void Hold(object holder, bool hold)
    {
        if (hold) _holders.Add(holder);
        else _holders.Remove(holder);
    }

    public static bool PersonMayAct(World world) => !PanelStack.Of(world).AnyOpen && !Of(world).Held;
}
