/*
 * Holds the rules text in display order and switches the page object on and off; Show and Close do
 * nothing while page is unset.
 */
using Quorrel.Engine;

namespace Quorrel.Game.Match;

/// <summary>A short page of the eight-ball rules, opened from the in-game menu.</summary>
public sealed class RulesPage : Behaviour
{
    /// <summary>
    /// Entries are display lines, not whole rules: the foul sentence runs over two of them, so
    /// their order matters.
    /// </summary>
    public static readonly string[] Lines =
    {
        "Eight ball: one player pots the solids (1-7), the other the stripes (9-15).",
        "The first ball potted after the break decides the groups.",
        "Hit a ball of your own group first; pot one to keep the turn.",
        "A foul (wrong ball first, no ball hit, the cue ball potted) gives",
        "the other player the cue ball in hand.",
        "Clear your group, then pot the 8 to win. On some tables you call the pocket.",
        "Potting the 8 early, or with a foul, loses the game.",
    };

    public GameObject? page;

    public void Show() => page?.SetActive(true);

    public void Close() => page?.SetActive(false);
}
