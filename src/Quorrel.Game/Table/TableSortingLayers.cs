using Quorrel.Game.Presentation;

namespace Quorrel.Game.Table;

/// <summary>The sorting layers the table scripts name, mapped onto the project's layers.</summary>
public static class TableSortingLayers
{
    /// <summary>The layer the balls are drawn on: above the cloth and the shadows, below the aim guide.</summary>
    public const string tableLayer = SortingLayers.Balls;
}
