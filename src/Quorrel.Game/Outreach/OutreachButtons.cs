using Quorrel.Engine;
using Quorrel.Engine.Platform;
using Quorrel.Engine.UI;
using Quorrel.Game.Accounts;
using Quorrel.Game.State;

namespace Quorrel.Game.Outreach;

/// <summary>
/// Share and rate, as a desktop does them: the invitation goes to the clipboard and may open in the system's
/// mail program; rating opens the store page of the deployment in the browser.
/// </summary>
public sealed class ShareBtn : Behaviour
{
    public string subject = "Play Quorrel with me";
    public string body = "I'm playing Quorrel, an eight-ball pool game. Come and play me!";
    /// <summary>The dialog that offers the mail program once the invitation is copied.</summary>
    public GameObject? shareDialog;

    /// <summary>The invitation with the game's address, when the deployment names one.</summary>
    public string Invitation => StaticStrings.facebookShareLinkAndroid is { Length: > 0 } link ? body + " " + link : body;

    public void OnTextSharingClick()
    {
        World.Services.Get<IClipboard>()?.SetText(Invitation);
        shareDialog?.SetActive(true);
    }

    public void OpenMail()
    {
        var url = "mailto:?subject=" + Uri.EscapeDataString(subject) + "&body=" + Uri.EscapeDataString(Invitation);
        if (World.Services.Get<IUrlOpener>()?.Open(url) != true) NotificationManager.In(World)?.Show("No mail program could be opened; the invitation is on the clipboard");
        shareDialog?.SetActive(false);
    }

    public void CloseDialog() => shareDialog?.SetActive(false);

    public void RateUs()
    {
        if (StaticStrings.facebookShareLinkAndroid is not { Length: > 0 } page)
        {
            NotificationManager.In(World)?.Show("No store page is set for this game");
            return;
        }
        if (World.Services.Get<IUrlOpener>()?.Open(page) != true) NotificationManager.In(World)?.Show("The store page could not be opened");
    }
}

/// <summary>Ends the game: the window is asked to close.</summary>
public sealed class QuitButton : Behaviour
{
    public void QuitGame()
    {
        Log.Info("Quit");
        World.Services.Get<AppInfo>()?.RequestQuit();
    }
}

/// <summary>The version label: "V: " and the build's version.</summary>
public sealed class Versioning : Behaviour
{
    public Text? versionText;

    protected override void Start()
    {
        if (versionText is not null) versionText.Value = "V: " + Version(World);
    }

    public static string Version(World world) =>
        world.Services.Get<AppInfo>()?.Version ?? new AppInfo(AppPaths.UnderRoot(Path.GetTempPath()), typeof(Versioning).Assembly).Version;
}
