using Quorrel.Engine;
using Quorrel.Game.Match;

namespace Quorrel.Game.Menu;

/// <summary>
/// The first-time "how to play" help of an online player: an online match's turn clock cannot wait for
/// someone reading, so the help shows on the pre-match screen while the opponent is looked for. It sits on
/// the pre-match screen and opens with it while <see cref="FirstTimeHelp"/> says it is still to be seen.
/// </summary>
public sealed class PreMatchHelp : Behaviour
{
    public const string OnlineNote = "Online the turn clock never stops: read this while your opponent is found.";

    /// <summary>The help's own layer, above the pre-match screen.</summary>
    public GameObject? help;

    protected override void OnEnable()
    {
        if (World.Services.Get<FirstTimeHelp>() is { ShouldShow: true }) help?.SetActive(true);
    }

    /// <summary>The search ended (cancelled, or the match starts): the help goes with the screen, still unseen unless dismissed.</summary>
    protected override void OnDisable() => help?.SetActive(false);

    /// <summary>"Got it": the help closes and is not shown again.</summary>
    public void Dismiss()
    {
        help?.SetActive(false);
        World.Services.Get<FirstTimeHelp>()?.MarkSeen();
    }
}
