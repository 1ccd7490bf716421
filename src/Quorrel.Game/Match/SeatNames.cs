using Quorrel.Engine;
using Quorrel.Engine.Rendering;
using Quorrel.Game.State;

namespace Quorrel.Game.Match;

/// <summary>The names of an offline match's two seats, as their plates show them.</summary>
public static class SeatNames
{
    /// <summary>
    /// The name on seat <paramref name="seat"/>'s plate: "Player 1" or "Player 2", or the computer's name when it
    /// plays that seat (it writes its name on the plate).
    /// </summary>
    public static string Offline(World world, int seat) =>
        world.FindIncludingInactive("Name" + seat)?.GetComponent<TextMesh>()?.Text is { Length: > 0 } shown
            ? shown
            : seat == 2 ? StaticStrings.offlineModePlayer2Name : StaticStrings.offlineModePlayer1Name;
}
