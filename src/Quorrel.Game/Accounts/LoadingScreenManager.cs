/*
 * Each method shows one screen and hides the other, so with both objects assigned exactly one is
 * active after a call; an unassigned object is skipped.
 */
using Quorrel.Engine;

namespace Quorrel.Game.Accounts;

/// <summary>Switches between the loading screen and the registration screen.</summary>
public sealed class LoadingScreenManager : Behaviour
{
    public GameObject? loadingScreenCanvas;
    public GameObject? registerUI;

    public void ShowLoadingScreen()
    {
        loadingScreenCanvas?.SetActive(true);
        registerUI?.SetActive(false);
    }

    public void ShowRegisterUI()
    {
        loadingScreenCanvas?.SetActive(false);
        registerUI?.SetActive(true);
    }
}
