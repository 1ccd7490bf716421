using Quorrel.Engine;
using Quorrel.Engine.Platform;
using Quorrel.Engine.UI;

namespace Quorrel.Game.Accounts;

/// <summary>
/// Shown when the system browser did not open for the social sign-in: the address to open by hand, a button
/// that copies it, and a way to give the sign-in up. The sign-in keeps waiting for the browser meanwhile.
/// </summary>
public sealed class SignInAddressDialog : Behaviour
{
    public const string Copied = "The address is on your clipboard: paste it into your browser.";

    public GameObject? dialog;
    public Text? address;
    public Text? note;

    /// <summary>Raised when the player gives the sign-in up.</summary>
    public event Action? Cancelled;

    public bool IsShowing => dialog is { ActiveSelf: true };

    public void Show(string url)
    {
        if (address is not null) address.Value = url;
        note?.GameObject.SetActive(false);
        dialog?.SetActive(true);
    }

    public void Hide() => dialog?.SetActive(false);

    public void Copy()
    {
        if (address is null || World.Services.Get<IClipboard>() is not { } clipboard) return;
        clipboard.SetText(address.Value);
        if (note is null) return;
        note.Value = Copied;
        note.GameObject.SetActive(true);
    }

    public void Cancel()
    {
        Hide();
        Cancelled?.Invoke();
    }

    /// <summary>The login scene's dialog, when it has one.</summary>
    public static SignInAddressDialog? In(World world) => world.FindObjectOfType<SignInAddressDialog>(includeInactive: true);
}
