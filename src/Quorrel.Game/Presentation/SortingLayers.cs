using Quorrel.Engine;
using Quorrel.Engine.Rendering;

namespace Quorrel.Game.Presentation;

/// <summary>
/// The game's sorting layers, back to front: the cloth under the shadows, the balls, the aim guide, the cue, and
/// the table's own overlays on top. Every world that shows the game's scenes registers them.
/// </summary>
public static class SortingLayers
{
    public const string Background = "Background";
    public const string Default = SortingLayerOrder.Default;
    public const string Table = "Table";
    public const string Shadows = "Shadows";
    public const string Balls = "Balls";
    public const string Guide = "Guide";
    public const string Cue = "Cue";
    public const string Overlay = "Overlay";

    public static IReadOnlyList<string> BackToFront { get; } = [Background, Default, Table, Shadows, Balls, Guide, Cue, Overlay];

    public static void Register(World world) => world.SortingLayers.Register(BackToFront);
}
