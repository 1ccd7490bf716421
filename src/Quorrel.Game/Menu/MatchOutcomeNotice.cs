using Quorrel.Engine;
using Quorrel.Engine.UI;
using Quorrel.Game.Accounts;
using Quorrel.Game.Online;
using Quorrel.Game.State;

namespace Quorrel.Game.Menu;

/// <summary>
/// Back in the menu after a lost connection cut a match short (a frozen game timed out, the server stopped): asks
/// the server what became of the match and tells the player in a dialog, claiming a prize won meanwhile first.
/// </summary>
public sealed class MatchOutcomeNotice : Behaviour
{
    public const string Unreadable = "The result of your last match could not be read: ";

    public GameObject? dialog;
    public Text? title;
    public Text? text;

    protected override void Start()
    {
        var gm = GameManager.Instance;
        if (gm.interruptedMatch is not { } cutOff || gm.playfabManager is not PlayFabManager manager) return;
        gm.interruptedMatch = null;
        manager.ReadMatchOutcome(cutOff.Match, cutOff.Table, outcome =>
        {
            if (outcome is { Ended: true, Won: true, Prize: 0, StakeTaken: true })
                manager.ClaimPrizeFor(cutOff.Match, cutOff.Table, prize => Tell(outcome with { Prize = prize }, cutOff.Table), (_, _) => Tell(outcome, cutOff.Table));
            else Tell(outcome, cutOff.Table);
        }, refused => Show(MatchOutcomeText.Open, Unreadable + refused));
    }

    /// <summary>Shows what the server recorded of the match at <paramref name="table"/>.</summary>
    public void Tell(MatchOutcome outcome, int table)
    {
        var (heading, body) = MatchOutcomeText.Describe(outcome, table);
        Show(heading, body);
    }

    private void Show(string heading, string body)
    {
        if (!this.Exists()) return;
        if (title is not null) title.Value = heading;
        if (text is not null) text.Value = body;
        dialog?.SetActive(true);
    }

    public void Close() => dialog?.SetActive(false);
}
