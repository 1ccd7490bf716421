/*
 * Holds the rule texts and switches one page object on and off; Show and Close never read the
 * texts, so they only change visibility.
 */
using Quorrel.Engine;

namespace Quorrel.Game.Match;

/// <summary>A short page of the eight-ball rules, opened from the in-game menu: one whole sentence a line.</summary>
public sealed class RulesPage : Behaviour
{
    /// <summary>
    /// Static, so one array serves all instances; readonly fixes the reference, not the elements.
    /// </summary>
    public static readonly string[] Lines =
    {
        "Eight ball: one player pots the solids (1-7), the other the stripes (9-15).",
        "The groups stay open until a shot without a foul pots only solids or only stripes.",
        "That can be the break: a ball potted on the break decides the groups.",
        "Hit a ball of your own group first; pot one to keep the turn.",
        "Fouls: the wrong ball hit first, no ball hit, or the cue ball potted.",
        "After a foul the other player has the cue ball in hand.",
        "Clear your group, then pot the 8 to win. On some tables you call the pocket.",
        "Potting the 8 early, or with a foul, loses the game.",
    };

    /// <summary>
    /// May be null, in which case Show and Close do nothing.
    /// </summary>
    public GameObject? page;

    public void Show() => page?.SetActive(true);

    /// <summary>
    /// Deactivates the page without destroying it, so Show can bring it back.
    /// </summary>
    public void Close() => page?.SetActive(false);
}
