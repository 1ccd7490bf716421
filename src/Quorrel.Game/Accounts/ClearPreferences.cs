/*
 * Account reset and restore for a screen's controls, working through AccountPreferences, which
 * routes each key to the secure or the plain store. Start reads account_reset to decide whether
 * the restore control shows, clear ends by emptying both stores, and RestoreAccount hides the
 * control once its values are written.
 */
using System.Globalization;
using Quorrel.Engine;
using Quorrel.Engine.Platform;
using Quorrel.Game.State;

namespace Quorrel.Game.Accounts;

/// <summary>
/// The account reset: backups of the e-mail credentials, then every preference deleted and the game ends;
/// the restore control copies the backups back.
/// </summary>
public sealed class ClearPreferences : Behaviour
{
    public GameObject? restoreAccount;

    /// <summary>
    /// An absent account_reset falls back to 0, which hides the control.
    /// </summary>
    protected override void Start() => restoreAccount?.SetActive(AccountPreferences.Of(World).GetInt(PrefKeys.account_reset) != 0);

    public void clear()
    {
        var prefs = AccountPreferences.Of(World);
        prefs.SetInt(PrefKeys.account_reset, 0);
        // A missing value is read as "", so its backup key is overwritten with empty text, not
        // skipped.
        prefs.SetString(PrefKeys.email_account_backup, prefs.GetString(PrefKeys.email_account));
        prefs.SetString(PrefKeys.password_backup, prefs.GetString(PrefKeys.password));
        prefs.SetString(PrefKeys.PhoneNumber_backup, prefs.GetString(PrefKeys.PhoneNumber));
        prefs.SetString(PrefKeys.fullName_backup, prefs.GetString(PrefKeys.fullName));
        prefs.SetString(PrefKeys.Coins_backup, GameManager.Instance.coinsCount.ToString(CultureInfo.InvariantCulture));
        World.Services.Get<AppInfo>()?.RequestQuit();
        // Runs even when no AppInfo is registered to take the quit request; DeleteAll saves the
        // plain store itself.
        prefs.DeleteAll();
    }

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
