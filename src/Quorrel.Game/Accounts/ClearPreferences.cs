using System.Globalization;
using Quorrel.Engine;
using Quorrel.Engine.Platform;
using Quorrel.Engine.UI;
using Quorrel.Game.State;

namespace Quorrel.Game.Accounts;

/// <summary>
/// The account reset: asked first, then backups of the e-mail credentials, every preference deleted, what
/// happened shown, and the game ends once the player has read it; the restore control copies the backups back.
/// </summary>
public sealed class ClearPreferences : Behaviour
{
    public const string StaysOnServer = "Your account, coins and cues stay on the game server.";
    public const string GuestLost = "You play as a guest: that account and its coins cannot be reached again afterwards.";
    public const string LoginNeeded = "Log in again with your e-mail or Facebook afterwards.";
    public const string Done = "This computer no longer keeps your login, your settings or the restore copy. The game closes now: start it again to log in or play.";

    public GameObject? restoreAccount;
    /// <summary>The question before anything is deleted, with its text.</summary>
    public GameObject? confirmDialog;
    public Text? confirmText;
    /// <summary>What happened, shown after the deletion; its answer ends the game.</summary>
    public GameObject? doneDialog;
    public Text? doneText;

    /// <summary>
    /// An absent account_reset falls back to 0, which hides the control.
    /// </summary>
    protected override void Start() => restoreAccount?.SetActive(AccountPreferences.Of(World).GetInt(PrefKeys.account_reset) != 0);

    /// <summary>The reset button: says what a reset removes and asks; nothing is deleted yet.</summary>
    public void askToClear()
    {
        if (confirmText is not null) confirmText.Value = Question(AccountPreferences.Of(World));
        confirmDialog?.SetActive(true);
    }

    public void cancelClear() => confirmDialog?.SetActive(false);

    /// <summary>What the reset removes for the login this computer keeps.</summary>
    public static string Question(AccountPreferences prefs)
    {
        var kind = prefs.GetString(PrefKeys.LoggedType);
        var guest = kind == PrefKeys.Guest || (kind.Length == 0 && prefs.HasKey(PrefKeys.unique_identifier));
        var consequence = guest ? GuestLost : kind.Length > 0 ? LoginNeeded : "";
        return string.Join(" ", new[] { "This removes the login, the settings and everything else Quorrel keeps on this computer.", consequence, StaysOnServer }
            .Where(t => t.Length > 0));
    }

    /// <summary>The confirmed reset: the backups, the deletion, then the result on screen.</summary>
    public void clear()
    {
        confirmDialog?.SetActive(false);
        var prefs = AccountPreferences.Of(World);
        prefs.SetInt(PrefKeys.account_reset, 0);
        prefs.SetString(PrefKeys.email_account_backup, prefs.GetString(PrefKeys.email_account));
        prefs.SetString(PrefKeys.password_backup, prefs.GetString(PrefKeys.password));
        prefs.SetString(PrefKeys.PhoneNumber_backup, prefs.GetString(PrefKeys.PhoneNumber));
        prefs.SetString(PrefKeys.fullName_backup, prefs.GetString(PrefKeys.fullName));
        prefs.SetString(PrefKeys.Coins_backup, GameManager.Instance.coinsCount.ToString(CultureInfo.InvariantCulture));
        prefs.DeleteAll();
        Log.Info("Game data reset");
        if (doneDialog is null)
        {
            quitAfterReset();
            return;
        }
        if (doneText is not null) doneText.Value = Done;
        doneDialog.SetActive(true);
    }

    /// <summary>The result's answer: the game ends, as a reset always does.</summary>
    public void quitAfterReset() => World.Services.Get<AppInfo>()?.RequestQuit();

    public void RestoreAccount()
    {
        var prefs = AccountPreferences.Of(World);
        prefs.SetInt(PrefKeys.account_reset, 0);
        prefs.SetString(PrefKeys.email_account, prefs.GetString(PrefKeys.email_account_backup));
        prefs.SetString(PrefKeys.password, prefs.GetString(PrefKeys.password_backup));
        prefs.SetString(PrefKeys.PhoneNumber, prefs.GetString(PrefKeys.PhoneNumber_backup));
        prefs.SetString(PrefKeys.fullName, prefs.GetString(PrefKeys.fullName_backup));
        // Takes the live count from GameManager, formatted independently of the player's locale.
        prefs.SetString(PrefKeys.Coins, GameManager.Instance.coinsCount.ToString(CultureInfo.InvariantCulture));
        prefs.Save();
        restoreAccount?.SetActive(false);
    }
}
