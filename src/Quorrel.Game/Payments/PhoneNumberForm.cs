using Quorrel.Contracts.Backend;
using Quorrel.Engine;
using Quorrel.Engine.UI;
using Quorrel.Game.Online;
using Quorrel.Game.State;
using Quorrel.Services.Backend;

namespace Quorrel.Game.Payments;

/// <summary>
/// The finance screen's form that changes the M-Pesa number: the nine digits after +254 (a leading 0 is
/// dropped) and the account's password, which the server checks before it changes anything.
/// </summary>
public sealed class PhoneNumberForm : Behaviour
{
    public const string NotNineDigits = "Type the nine digits of your number after +254.";
    public const string PasswordMissing = "Type your password to change the number.";
    public const string WrongPassword = "The password is not right.";
    public const string NumberTaken = "This number belongs to another account.";
    public const string EmailAccountsOnly = "Only an e-mail account has an M-Pesa number: log in with e-mail.";
    public const string TooManyTries = "Too many tries. Wait an hour and try again.";
    public const string NoAnswer = "The game server did not answer. Try again.";

    public GameObject? form;
    public GameObject? overview;
    public InputField? numberField;
    public InputField? passwordField;
    public Text? message;
    public Text? shownNumber;

    /// <summary>The backend; the world's <see cref="IGameBackend"/> service unless set.</summary>
    public IGameBackend? backend;

    private bool _sending;

    /// <summary>Raised with the nine digits once the server has changed the number (the menu keeps them in the preferences).</summary>
    public event Action<string>? Changed;

    public void Open()
    {
        numberField?.SetTextWithoutNotify("");
        passwordField?.SetTextWithoutNotify("");
        message?.GameObject.SetActive(false);
        overview?.SetActive(false);
        form?.SetActive(true);
        numberField?.Focus();
    }

    public void Close()
    {
        form?.SetActive(false);
        overview?.SetActive(true);
    }

    /// <summary>The number as the finance screen shows it, or a note that there is none yet.</summary>
    public static string Display(string? phone) =>
        PhoneNumbers.Display(phone) is { } shown ? "M-Pesa number: " + shown : "No M-Pesa number yet";

    public void Save()
    {
        if (_sending) return;
        if (PhoneNumbers.NineDigits(numberField?.Text ?? "") is not { } digits)
        {
            Say(NotNineDigits);
            return;
        }
        var password = passwordField?.Text ?? "";
        if (password.Length == 0)
        {
            Say(PasswordMissing);
            return;
        }
        if ((backend ??= World.Services.Get<IGameBackend>()) is not { } server)
        {
            Say(EmailAccountsOnly);
            return;
        }
        _sending = true;
        server.UpdatePhoneNumber(new UpdatePhoneNumberRequest { Password = password, PhoneNumber = PhoneNumbers.CountryPrefix + digits }, result =>
        {
            _sending = false;
            if (!this.Exists()) return;
            GameManager.Instance.phoneNumber = result.PhoneNumber;
            passwordField?.SetTextWithoutNotify("");
            ShowNumber();
            Close();
            Changed?.Invoke(digits);
        }, error =>
        {
            _sending = false;
            if (this.Exists()) Say(Reason(error));
        });
    }

    private static string Reason(BackendError error) => error switch
    {
        _ when error.Is(BackendErrorCode.InvalidEmailOrPassword) => WrongPassword,
        _ when error.Is(BackendErrorCode.UsernameNotAvailable) => NumberTaken,
        _ when error.Is(BackendErrorCode.NotAuthorized) || error.Is(BackendErrorCode.NotAuthenticated) => EmailAccountsOnly,
        _ when error.Is(BackendErrorCode.APIClientRequestRateLimitExceeded) => TooManyTries,
        _ when error.Is(BackendErrorCode.InvalidParams) => NotNineDigits,
        _ => NoAnswer,
    };

    /// <summary>The number on the finance screen, as the game state has it.</summary>
    public void ShowNumber()
    {
        if (shownNumber is not null) shownNumber.Value = Display(GameManager.Instance.phoneNumber);
    }

    private void Say(string text)
    {
        if (message is null) return;
        message.Value = text;
        message.GameObject.SetActive(true);
    }
}
