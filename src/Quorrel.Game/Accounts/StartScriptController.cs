using System.Collections;
using Quorrel.Engine;

namespace Quorrel.Game.Accounts;

/// <summary>
/// The login scene's first screens: with a stored login kind the loading canvas (the login runs by itself);
/// on a first start the splash for 5 seconds, then the login dialog.
/// </summary>
public sealed class StartScriptController : Behaviour
{
    public const float SplashSeconds = 5f;

    public GameObject? LoadingCanvas;
    public GameObject? LoginDialog;
    public GameObject? splashCanvas;
    public GameObject? menuCanvas;

    protected override void Start()
    {
        if (AccountPreferences.Of(World).HasKey(PrefKeys.LoggedType))
        {
            LoadingCanvas?.SetActive(true);
            return;
        }
        StartRoutine(Splash());
    }

    private IEnumerator Splash()
    {
        splashCanvas?.SetActive(true);
        yield return new WaitForSeconds(SplashSeconds);
        splashCanvas?.SetActive(false);
        LoginDialog?.SetActive(true);
    }

    public void HideAllElements() => menuCanvas?.SetActive(true);
}
