using Quorrel.Engine;
using Quorrel.Engine.Rendering;
using Quorrel.Game.State;

namespace Quorrel.Game.Match;

/// <summary>
/// "Leave game" asks first: the dialog leaves on "Leave" and closes on "Stay". Online it names the stake the
/// player gives up by leaving. Closing the window during an online match opens it too; its "Leave" then also
/// ends the game.
/// </summary>
public sealed class LeaveConfirmation : Behaviour
{
    public const string Question = "Leave this game?";
    public const string OfflineNotice = "The match ends here.";

    public GameObject? dialog;
    public PlayFabAddFriend? menu;
    /// <summary>The line under the question: the stake online.</summary>
    public TextMesh? stakeText;

    private bool _thenQuit;

    /// <summary>What leaving costs: online, the stake paid at the start goes to the opponent.</summary>
    public static string StakeNotice(int stake) =>
        "You lose your stake of " + ExactCoinFormat.Amount(stake) + " coins.";

    public void Show()
    {
        var gm = GameManager.Instance;
        if (stakeText is not null) stakeText.Text = gm.offlineMode ? OfflineNotice : StakeNotice(gm.payoutCoins);
        dialog?.SetActive(true);
    }

    /// <summary>The window is being closed during an online match: the same question, and "Leave" ends the game.</summary>
    public void ShowBeforeClosing()
    {
        _thenQuit = true;
        Show();
    }

    public void Stay()
    {
        _thenQuit = false;
        dialog?.SetActive(false);
    }

    public void Leave()
    {
        var quit = _thenQuit;
        _thenQuit = false;
        dialog?.SetActive(false);
        menu?.LeaveGame();
        if (quit) World.Quit();
    }
}
