using Quorrel.Engine;
using Quorrel.Engine.Rendering;
using Quorrel.Game.State;

namespace Quorrel.Game.Match;

/// <summary>The names of an offline match's two seats, as their plates show them, and the texts that speak of a seat.</summary>
public static class SeatNames
{
    /// <summary>
    /// The name on seat <paramref name="seat"/>'s plate: the player's own name (or "Player 1"), "Player 2", or the
    /// computer's name when it plays that seat (it writes its name on the plate).
    /// </summary>
    public static string Offline(World world, int seat) =>
        world.FindIncludingInactive("Name" + seat)?.GetComponent<TextMesh>()?.Text is { Length: > 0 } shown
            ? shown
            : seat == 2 ? StaticStrings.offlineModePlayer2Name : StaticStrings.offlineModePlayer1Name;

    /// <summary>The other seat.</summary>
    public static int Other(int seat) => seat == 1 ? 2 : 1;

    /// <summary>
    /// A match text about what seat <paramref name="seat"/> did, offline: the texts speak to "You", which is the
    /// person playing against the computer; otherwise (the computer, or either of two people at one computer)
    /// "You" becomes the seat's name: "Computer (easy) poted cue ball", "Player 2 ran out of time".
    /// </summary>
    public static string Naming(World world, int seat, string text) =>
        OfflineSeats.Of(world).PersonAgainstTheComputer == seat ? text : text.Replace("You", Offline(world, seat), StringComparison.Ordinal);

    /// <summary>Whether texts about seat <paramref name="seat"/> speak to "You" (the person against the computer).</summary>
    public static bool IsYou(World world, int seat) => OfflineSeats.Of(world).PersonAgainstTheComputer == seat;
}
