using Quorrel.Engine;
using Quorrel.Engine.UI;
using Quorrel.Game.Online;
using Quorrel.Game.State;

namespace Quorrel.Game.Accounts;

/// <summary>The login panel's own recovery panel: its address field sends a recovery mail through the manager.</summary>
public sealed class RecoverPassword : Behaviour
{
    public GameObject? LoginObject;
    public GameObject? passwordObject;
    public InputField? emailField;
    /// <summary>Where the answer shows: this panel's own line, as the forgot-password dialog's line is not on screen here.</summary>
    public Text? informationText;

    protected override void Start() => passwordObject?.SetActive(false);

    public void ShowDialog()
    {
        passwordObject?.SetActive(true);
        LoginObject?.SetActive(false);
    }

    public void CloseDialog()
    {
        passwordObject?.SetActive(false);
        LoginObject?.SetActive(true);
    }

    public void ResetPassword()
    {
        if (GameManager.Instance.playfabManager is not PlayFabManager manager) return;
        var information = informationText ?? manager.resetPasswordInformationText;
        information?.GameObject.SetActive(false);
        manager.SendRecoveryMail(emailField?.Text ?? "", information);
    }
}
