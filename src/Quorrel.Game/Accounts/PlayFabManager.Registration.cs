/*
 * Opens a new e-mail account from the registration form. RegisterNewAccountWithID checks the
 * fields locally and sends the request only when they all pass; the outcome continues in a
 * coroutine. OnRegistered stores the account in preferences and GameManager, writes the player's
 * public records and joins the login path at GetPhotonToken, while OnRegistrationRefused shows the
 * server's message and brings the form back.
 */
using System.Collections;
using Quorrel.Contracts.Backend;
using Quorrel.Contracts.Records;
using Quorrel.Engine;
using Quorrel.Game.State;

namespace Quorrel.Game.Accounts;

public sealed partial class PlayFabManager
{
    public const string FieldsEmpty = "fields cannot be empty";
    public const string FieldMissing = "please enter all fields";
    public const string InvalidInput = "Invalid input specified";
    public const string PhoneNotNineDigits = "Type the nine digits of your phone number after +254";
    public const float InvalidInputSeconds = 3f;
    public const float RegisterRetrySeconds = 5f;

    /// <summary>The mobile-money country prefix the user name and the full phone number start with.</summary>
    public const string PhonePrefix = PhoneNumbers.CountryPrefix;

    /// <summary>
    /// The checks run from general to specific and stop at the first failure, so one message shows
    /// at a time and nothing is sent or stored for a rejected form.
    /// </summary>
    public void RegisterNewAccountWithID()
    {
        var email = regiterEmail?.Text ?? "";
        var password = registerPassword?.Text ?? "";
        var fullName = registerfullName?.Text ?? "";
        var typedPhone = registerPhoneNumber?.Text ?? "";
        registerInvalidInput?.GameObject.SetActive(false);

        // The phone number is where payments go: it must be one they take, so it is part of the form's test.
        var acceptable = EmailAddressPattern.IsValid(email) && password.Length > 5 && fullName.Length > 0 && typedPhone.Length > 0;
        // Picks the message by how much is empty: four empty fields give FieldsEmpty, one to three
        // give FieldMissing. With all four filled, a bad address or a five-character password
        // gives InvalidInput, since six characters is the minimum.
        if (!acceptable)
        {
            var inputs = new[] { email, password, fullName, typedPhone };
            if (inputs.All(i => i.Length == 0)) ShowEmptyInput(FieldsEmpty);
            else if (inputs.Any(i => i.Length == 0)) ShowEmptyInput(FieldMissing);
            else StartRoutine(ShowInvalidInput(InvalidInput));
            return;
        }
        if (PlayerNameRules.Problem(fullName) is { } nameProblem)
        {
            StartRoutine(ShowInvalidInput(nameProblem));
            return;
        }
        // From here on the nine digits in phone are used, not the typed text.
        if (PhoneNumbers.NineDigits(typedPhone) is not { } phone)
        {
            StartRoutine(ShowInvalidInput(PhoneNotNineDigits));
            return;
        }
        var username = PhonePrefix + phone;

        var loading = World.FindObjectOfType<LoadingScreenManager>();
        loading?.ShowLoadingScreen();
        var request = new RegisterPlayFabUserRequest
        {
            TitleId = Title,
            Email = email,
            Password = password,
            Username = username,
            RequireBothUsernameAndEmail = false,
        };
        // The third argument to Failed reopens the form instead of repeating the request, unlike
        // the login calls, which pass themselves.
        WithBackend(b => b.RegisterPlayFabUser(request,
            result => StartRoutine(OnRegistered(result.PlayFabId, email, password, fullName, phone, username)),
            e => Failed(e, "Registration failed:", () => { loading?.ShowRegisterUI(); },
                refused => StartRoutine(OnRegistrationRefused(refused.ErrorMessage)))));
    }

    /// <summary>
    /// Brings the registration canvas up in place of the splash canvas first, so the message is
    /// seen.
    /// </summary>
    private void ShowEmptyInput(string message)
    {
        registerCanvas?.SetActive(true);
        splashCanvas?.SetActive(false);
        StartRoutine(ShowInvalidInput(message));
    }

    private IEnumerator ShowInvalidInput(string message)
    {
        if (registerInvalidInput is null) yield break;
        registerInvalidInput.Value = message;
        registerInvalidInput.GameObject.SetActive(true);
        yield return new WaitForSeconds(InvalidInputSeconds);
        registerInvalidInput.GameObject.SetActive(false);
    }

    /// <summary>
    /// PlayFabId is set before anything else because UpdateDisplayNameToId sends it as the display
    /// name.
    /// </summary>
    private IEnumerator OnRegistered(string playFabId, string email, string password, string fullName, string phone, string username)
    {
        PlayFabId = playFabId;
        registerCanvas?.SetActive(false);
        var prefs = Prefs;
        prefs.SetString(PrefKeys.PayerID, playFabId);
        prefs.SetString(PrefKeys.fullName, fullName);
        prefs.SetString(PrefKeys.email_account, email);
        // Preferences keep the bare nine digits; GameManager and the PhoneNumber record hold the
        // number with PhonePrefix in front.
        prefs.SetString(PrefKeys.PhoneNumber, phone);
        prefs.SetString(PrefKeys.password, password);
        prefs.SetString(PrefKeys.username, username);
        // With the address and password stored above, the next LoginWithEmailAccount needs no
        // typed input.
        prefs.SetString(PrefKeys.LoggedType, PrefKeys.EmailAccount);
        prefs.Save();
        var gm = GameManager.Instance;
        gm.nameMy = fullName;
        gm.phoneNumber = PhonePrefix + phone;
        // The server opens the wallet with the account and owns Coins: the game writes only the player's own records.
        var records = new Dictionary<string, string?>
        {
            [RecordKeys.LoggedType] = PrefKeys.EmailAccount,
            [RecordKeys.PhoneNumber] = gm.phoneNumber,
            [RecordKeys.PlayerName] = fullName,
        };
        // The record is left out when there is no avatar address, rather than written empty.
        if (gm.avatarMyUrl is { Length: > 0 } avatar) records[RecordKeys.PlayerAvatarUrl] = avatar;
        // The pauses space the two writes one second apart, but neither answer is awaited:
        // GetPhotonToken follows the record write at once, and a failed write does not stop the
        // login.
        yield return new WaitForSeconds(1f);
        UpdateDisplayNameToId();
        yield return new WaitForSeconds(1f);
        WriteRecords(records);
        GetPhotonToken();
    }

    /// <summary>
    /// Unlike ShowInvalidInput, this leaves the message visible when the form returns after
    /// RegisterRetrySeconds; the next RegisterNewAccountWithID call hides it.
    /// </summary>
    private IEnumerator OnRegistrationRefused(string message)
    {
        if (registerInvalidInput is not null)
        {
            registerInvalidInput.Value = message;
            registerInvalidInput.GameObject.SetActive(true);
        }
        NotificationManager.In(World)?.showErrorMessage(message);
        yield return new WaitForSeconds(RegisterRetrySeconds);
        World.FindObjectOfType<LoadingScreenManager>()?.ShowRegisterUI();
    }
}
