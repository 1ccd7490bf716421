using System.Text.RegularExpressions;
using Quorrel.Server.Accounts;
using Quorrel.Server.Backend;

namespace Quorrel.Server.Social;

/// <summary>What a person's name, user name and password must look like.</summary>
public static partial class PersonRules
{
    public const string NameRule = "A name has 1 to 40 plain characters.";
    public const string UserNameRule = "A user name has 3 to 30 letters, digits, dots, dashes or underscores.";
    public static readonly string PasswordRule = $"A password has {AccountRules.MinPassword} to {AccountRules.MaxPassword} characters.";

    /// <summary>The name as it is kept (trimmed, composed), or null when it is not a plain name of at most 40 characters.</summary>
    public static string? Name(string name) =>
        InputText.NormaliseName(name.Trim()) is { Length: <= SocialPerson.MaxNameLength } normal ? normal : null;

    /// <summary>The key a user name is unique under (lower case), or null when it is not a user name.</summary>
    public static string? UserNameKey(string userName) => UserNameShape().IsMatch(userName) ? userName.ToLowerInvariant() : null;

    public static bool IsPassword(string password) => password.Length is >= AccountRules.MinPassword and <= AccountRules.MaxPassword;

    [GeneratedRegex("^[A-Za-z0-9._-]{3,30}$", RegexOptions.CultureInvariant)]
    private static partial Regex UserNameShape();
}
