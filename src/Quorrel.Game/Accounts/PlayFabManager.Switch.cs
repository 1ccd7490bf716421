using Quorrel.Contracts.Backend;
using Quorrel.Engine;
using Quorrel.Engine.UI;
using Quorrel.Game.Match;
using Quorrel.Game.Online;
using Quorrel.Game.State;

namespace Quorrel.Game.Accounts;

public sealed partial class PlayFabManager
{
    public const string RecoverySent = "Email sent to your address. Check your inbox";
    public const string RecoveryUnknown = "Account with specified email doesn't exist";

    /// <summary>The forgot-password dialog: a recovery mail to the typed address, as typed.</summary>
    public void resetPassword()
    {
        resetPasswordInformationText?.GameObject.SetActive(false);
        SendRecoveryMail(resetPasswordEmail?.Text ?? "", resetPasswordInformationText);
    }

    /// <summary>Asks the server to mail a recovery link; the answer shows in <paramref name="information"/>.</summary>
    internal void SendRecoveryMail(string email, Text? information)
    {
        WithBackend(b => b.SendAccountRecoveryEmail(new SendAccountRecoveryEmailRequest { TitleId = Title, Email = email },
            _ => Show(information, RecoverySent),
            e => Failed(e, "Password reset request failed: ", () => SendRecoveryMail(email, information), _ => Show(information, RecoveryUnknown))));
    }

    private static void Show(Text? label, string text)
    {
        if (!label.Exists()) return;
        label!.Value = text;
        label.GameObject.SetActive(true);
    }

    /// <summary>
    /// Back to the login scene after the realtime connection was lost: the managers go, the preferences stay,
    /// so the new login scene logs the same account in again.
    /// </summary>
    public void switchUser()
    {
        var gm = GameManager.Instance;
        var world = World;
        // The menu the new login leads to tells what became of a match the lost connection cut short.
        gm.interruptedMatch = MatchCutOff() ?? gm.interruptedMatch;
        DestroyManagers(world);
        gm.avatarMy = null;
        gm.logged = false;
        gm.resetAllData();
        gm.coinsCount = 0;
        world.Scenes.LoadScene(SceneNames.LoginSplash);
    }

    /// <summary>The log-out from the menu: the managers go, the login ends on the server, every preference is deleted.</summary>
    public static void LogOut(World world)
    {
        var gm = GameManager.Of(world);
        if (gm.playfabManager is PlayFabManager manager && manager.Exists())
        {
            var backend = manager._backend;
            manager._backend = null; // the manager must not dispose a client that is still logging out
            manager._realtime.Disconnected -= manager.OnDisconnected;
            manager._realtime.Disconnect();
            if (backend is not null) _ = EndLogin(backend);
        }
        DestroyManagers(world);
        gm.avatarMy = null;
        gm.interruptedMatch = null;
        AccountPreferences.Of(world).DeleteAll();
        gm.resetAllData();
        gm.coinsCount = 0;
        world.Scenes.LoadScene(SceneNames.LoginSplash);
    }

    private static async Task EndLogin(Services.Backend.BackendClient backend)
    {
        try { await backend.LogoutAsync(); }
        catch (Services.Backend.BackendCallException) { }
        finally { backend.Dispose(); }
    }

    private static void DestroyManagers(World world)
    {
        var gm = GameManager.Of(world);
        (gm.playfabManager as PlayFabManager)?.destroy();
        (gm.facebookManager as FacebookManager)?.destroy();
        (gm.connectionLost as ConnectionLostController)?.destroy();
        gm.playfabManager = null;
        gm.facebookManager = null;
        gm.connectionLost = null;
    }
}
