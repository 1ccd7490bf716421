/*
 * Defines the fixed cue looks that CueArt picks by number through Of and hands to
 * CuePainter.Paint. The optional values switch painting steps: without Points the forearm stays
 * plain and PointEdge has no effect, and a null InlayColour falls back to Ring. Carbon swaps the
 * wood grain of butt and forearm for a weave.
 */
using Quorrel.Engine;

namespace Quorrel.Game.Content;

/// <summary>How the butt of a cue is inlaid.</summary>
public enum CueInlay { None, Diamonds, Dots, Rings }

/// <summary>The look of one cue number: woods, wrap, the pointed veneers of the forearm, inlays and rings.</summary>
public sealed record CueStyle(
    string Name,
    Color Butt,
    Color Wrap,
    Color Forearm,
    Color Ring,
    Color? Points = null,
    Color? PointEdge = null,
    CueInlay Inlay = CueInlay.None,
    Color? InlayColour = null,
    bool Carbon = false)
{
    /// <summary>
    /// The position in this list is the cue number, so reordering entries changes which cue a
    /// number shows. Of clamps at both ends: 12 becomes 9, Rosewood, and -1 becomes 0, House.
    /// CueArt clamps to its own CueCount of 10 first, so an added entry shows there only once that
    /// constant grows too. CuePainter seeds its grain noise with 71 plus the length of Name (House
    /// gives 76), so a new name of another length alters the grain.
    /// </summary>
    public static readonly IReadOnlyList<CueStyle> All =
    [
        new("House", Colors.Hex("#2E1C12"), Colors.Hex("#1B1B1C"), Colors.Hex("#D6B787"), Colors.Hex("#EDE6D4")),
        new("Walnut", Colors.Hex("#4A2C1A"), Colors.Hex("#6E1618"), Colors.Hex("#5E3B22"), Colors.Hex("#B8202A"), Inlay: CueInlay.Rings, InlayColour: Colors.Hex("#B8202A")),
        new("Ebony", Colors.Hex("#141212"), Colors.Hex("#2C2C30"), Colors.Hex("#1C1716"), Colors.Hex("#C9CDD3"), Colors.Hex("#C9CDD3"), Colors.Hex("#1C1716"), CueInlay.Diamonds, Colors.Hex("#D8DCE2")),
        new("Ocean", Colors.Hex("#0E3C7C"), Colors.Hex("#D9DEE7"), Colors.Hex("#1C5098"), Colors.Hex("#F2F2F2"), Colors.Hex("#F3F3F3"), Colors.Hex("#0B2447"), CueInlay.Dots, Colors.Hex("#F3F3F3")),
        new("Crimson", Colors.Hex("#8C1218"), Colors.Hex("#151515"), Colors.Hex("#B3161F"), Colors.Hex("#D4AF37"), Colors.Hex("#121212"), Colors.Hex("#D4AF37"), CueInlay.Rings, Colors.Hex("#D4AF37")),
        new("Emerald", Colors.Hex("#0C4A2E"), Colors.Hex("#1F2B23"), Colors.Hex("#0F6C40"), Colors.Hex("#EFE6CF"), Colors.Hex("#EFE6CF"), Colors.Hex("#0A2E1C"), CueInlay.Diamonds, Colors.Hex("#EFE6CF")),
        new("Amethyst", Colors.Hex("#3B1D5E"), Colors.Hex("#CBC6D8"), Colors.Hex("#5A2D8C"), Colors.Hex("#C9CDD3"), Colors.Hex("#D2D5DB"), Colors.Hex("#2A1245"), CueInlay.Dots, Colors.Hex("#D2D5DB")),
        new("Carbon", Colors.Hex("#1C1D20"), Colors.Hex("#E8661E"), Colors.Hex("#232427"), Colors.Hex("#F07A22"), Colors.Hex("#F07A22"), null, CueInlay.Rings, Colors.Hex("#F07A22"), Carbon: true),
        new("Sovereign", Colors.Hex("#0D0D0D"), Colors.Hex("#C99E2E"), Colors.Hex("#151515"), Colors.Hex("#E2BE4A"), Colors.Hex("#E2BE4A"), Colors.Hex("#6E5314"), CueInlay.Diamonds, Colors.Hex("#E9C85A")),
        new("Rosewood", Colors.Hex("#4E1710"), Colors.Hex("#12343A"), Colors.Hex("#601D12"), Colors.Hex("#46C9D6"), Colors.Hex("#ECE7DF"), Colors.Hex("#46C9D6"), CueInlay.Dots, Colors.Hex("#ECE7DF")),
    ];

    /// <summary>The style of a cue number; numbers beyond the list use the last style.</summary>
    public static CueStyle Of(int cueNumber) => All[Math.Clamp(cueNumber, 0, All.Count - 1)];
}
