using System.Text.RegularExpressions;
using Quorrel.Contracts.Backend;
using Quorrel.Server.Backend;

namespace Quorrel.Server.Accounts;

/// <summary>What user names, passwords, addresses and display names must look like.</summary>
public static partial class AccountRules
{
    public const int MinUsername = 3, MaxUsername = 20;
    public const int MinPassword = 6, MaxPassword = 100;
    public const int MinDisplayName = 3, MaxDisplayName = 25;
    public const int MaxEmail = 254;
    public const int MaxCustomId = 100;

    public static void CheckUsername(string username)
    {
        if (username.Length is < MinUsername or > MaxUsername || !username.All(char.IsAsciiLetterOrDigit))
            throw new BackendException(BackendErrorCode.InvalidUsername,
                $"The user name must be {MinUsername} to {MaxUsername} letters and digits.",
                new() { ["Username"] = [$"{MinUsername} to {MaxUsername} letters and digits."] });
    }

    public static void CheckPassword(string? password)
    {
        if (password is null || password.Length is < MinPassword or > MaxPassword)
            throw new BackendException(BackendErrorCode.InvalidPassword,
                $"The password must be {MinPassword} to {MaxPassword} characters.",
                new() { ["Password"] = [$"{MinPassword} to {MaxPassword} characters."] });
    }

    /// <summary>An address is one "@" between a local part and a dotted domain, without spaces.</summary>
    public static void CheckEmail(string? email)
    {
        if (email is null || email.Length > MaxEmail || !InputText.IsPlain(email) || !EmailShape().IsMatch(email))
            throw new BackendException(BackendErrorCode.InvalidEmailAddress, "The e-mail address is not valid.",
                new() { ["Email"] = ["The e-mail address is not valid."] });
    }

    /// <summary>
    /// The display name as it is kept: composed (NFC), plain, something visible, no surrounding
    /// spaces, and 3 to 25 characters once composed.
    /// </summary>
    public static string NormaliseDisplayName(string? name)
    {
        var normalised = name is null ? null : InputText.NormaliseName(name);
        if (normalised is null || normalised.Trim().Length != normalised.Length || normalised.Length is < MinDisplayName or > MaxDisplayName)
            throw BackendException.InvalidParams("Invalid input parameters", "DisplayName",
                $"The display name must be {MinDisplayName} to {MaxDisplayName} visible characters without surrounding spaces, line breaks or control characters.");
        return normalised;
    }

    /// <summary>A mobile-money number: "254" and nine digits, nothing before or after; answers it.</summary>
    public static string CheckPhoneNumber(string? phone)
    {
        if (phone is null || !PhoneNumberShape().IsMatch(phone))
            throw BackendException.InvalidParams("Invalid input parameters", "PhoneNumber", "The phone number must be 254 followed by nine digits.");
        return phone;
    }

    /// <summary>Addresses are compared without surrounding spaces and without regard to case.</summary>
    public static string NormaliseEmail(string email) => email.Trim().ToLowerInvariant();

    [GeneratedRegex(@"^[^\s@]+@[^\s@]+\.[^\s@]+$", RegexOptions.CultureInvariant)]
    private static partial Regex EmailShape();

    /// <summary>"\z", not "$": a number followed by a line break is no number.</summary>
    [GeneratedRegex(@"^254[0-9]{9}\z", RegexOptions.CultureInvariant)]
    public static partial Regex PhoneNumberShape();
}
