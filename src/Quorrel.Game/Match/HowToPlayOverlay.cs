using Quorrel.Engine;
using Quorrel.Game.State;

namespace Quorrel.Game.Match;

/// <summary>
/// The first-time "how to play" overlay: shown at the first offline match on this computer
/// (<see cref="FirstTimeHelp"/> remembers it), where it pauses the play while it is open; closed with "Got
/// it" or Escape, and opened again from the rules page. An online match's clock cannot wait, so a first
/// online match gets the help on the pre-match screen instead.
/// </summary>
public sealed class HowToPlayOverlay : Behaviour
{
    public static readonly string[] Lines =
    {
        "Press on the table to point the cue there; drag near the cue ball to turn it finely.",
        "Arrow keys or the mouse wheel turn it finely (Shift: larger steps).",
        "Pull the power cue down (or Down/Up) and let go (or Space) to shoot.",
        "Escape or a right click cancels a pull.",
        "Press the small cue ball (bottom right) to hit with spin.",
        "Cue ball in hand: drag it inside the ring to place it.",
    };

    public GameObject? overlay;

    protected override void Start()
    {
        if (GameManager.Instance.offlineMode && World.Services.Get<FirstTimeHelp>() is { ShouldShow: true }) Show();
    }

    public void Show() => overlay?.SetActive(true);

    /// <summary>Closes the overlay and remembers that it was seen.</summary>
    public void Dismiss()
    {
        overlay?.SetActive(false);
        World.Services.Get<FirstTimeHelp>()?.MarkSeen();
    }
}
