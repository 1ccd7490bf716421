using Quorrel.Engine;
using Quorrel.Engine.UI;

namespace Quorrel.Game.Accounts;

/// <summary>The notice pop-up of a scene: a text shown for 5 seconds.</summary>
public sealed class NotificationManager : Behaviour
{
    public const float ShowSeconds = 5f;
    public const string PhoneNumberTaken = "Phone Number already registered";

    public GameObject? notificationPopUp;
    public Text? notificationText;

    /// <summary>A backend refusal of the registration; the taken user name is the phone number.</summary>
    public void showErrorMessage(string error) => Show(error == "Username not available" ? PhoneNumberTaken : error);

    /// <summary>Shows a notice for 5 seconds.</summary>
    public void Show(string text)
    {
        if (notificationText is not null) notificationText.Value = text;
        notificationPopUp?.SetActive(true);
        StartRoutine(HideLater());
    }

    public string? ShownText => notificationPopUp is { ActiveSelf: true } ? notificationText?.Value : null;

    private System.Collections.IEnumerator HideLater()
    {
        yield return new WaitForSeconds(ShowSeconds);
        notificationPopUp?.SetActive(false);
    }

    /// <summary>The scene's pop-up, if it has one.</summary>
    public static NotificationManager? In(World world) => world.FindObjectOfType<NotificationManager>();
}
