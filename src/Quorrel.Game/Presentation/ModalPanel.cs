using Quorrel.Engine;

namespace Quorrel.Game.Presentation;

/// <summary>
/// Marks its object as a panel over the table: while the object is active the panel is open in the
/// world's <see cref="PanelStack"/>. <see cref="close"/> puts it away (by default the object is hidden).
/// </summary>
public sealed class ModalPanel : Behaviour
{
    public Action? close;
    /// <summary>The panel takes the player away from the table (see <see cref="PanelStack.PausesPlay"/>).</summary>
    public bool pausesPlay = true;

    protected override void OnEnable() => PanelStack.Of(World).Opened(this, close ?? (() => GameObject.SetActive(false)), pausesPlay);

    protected override void OnDisable() => PanelStack.Of(World).Closed(this);
}
