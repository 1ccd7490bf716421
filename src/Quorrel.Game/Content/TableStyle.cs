using Quorrel.Engine;

namespace Quorrel.Game.Content;

/// <summary>The look of one table number: cloth colour, rail wood, an optional metal trim line and brass pocket rims.</summary>
public sealed record TableStyle(string Name, Color Cloth, Color Wood, Color WoodDark, Color WoodLight, Color? Trim, bool MetalRims = false)
{
    public static readonly IReadOnlyList<TableStyle> All =
    [
        new("Classic", Colors.Hex("#1D7236"), Colors.Hex("#5C2614"), Colors.Hex("#33120A"), Colors.Hex("#86452A"), null),
        new("Ocean", Colors.Hex("#1C62AE"), Colors.Hex("#4C3322"), Colors.Hex("#2A1A10"), Colors.Hex("#6E4C33"), null),
        new("Burgundy", Colors.Hex("#7A1B2B"), Colors.Hex("#3A2418"), Colors.Hex("#1E110A"), Colors.Hex("#5A3A28"), null),
        new("Amethyst", Colors.Hex("#4F2D80"), Colors.Hex("#2B1D19"), Colors.Hex("#150D0B"), Colors.Hex("#47322B"), Colors.Hex("#B9B3C9")),
        new("Lagoon", Colors.Hex("#0F7470"), Colors.Hex("#8A6038"), Colors.Hex("#5A3A1E"), Colors.Hex("#B08656"), null),
        new("Slate", Colors.Hex("#5B626B"), Colors.Hex("#3C3836"), Colors.Hex("#1F1D1C"), Colors.Hex("#5C5753"), Colors.Hex("#A8ADB3")),
        new("Black Gold", Colors.Hex("#1C1C20"), Colors.Hex("#141314"), Colors.Hex("#0B0B0B"), Colors.Hex("#1E1D1E"), Colors.Hex("#D4AF37"), true),
        new("Royal", Colors.Hex("#23308C"), Colors.Hex("#3E1512"), Colors.Hex("#200907"), Colors.Hex("#5E2620"), Colors.Hex("#D9B453"), true),
        new("Emerald Crown", Colors.Hex("#0B5A3C"), Colors.Hex("#2A1410"), Colors.Hex("#140806"), Colors.Hex("#4A2A20"), Colors.Hex("#E6C35C"), true),
    ];

    /// <summary>The style of a table number; numbers beyond the list use the last style.</summary>
    public static TableStyle Of(int tableNumber) => All[Math.Clamp(tableNumber, 0, All.Count - 1)];
}
