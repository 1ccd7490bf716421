namespace Quorrel.Game.Accounts;

/// <summary>The keys of the local preferences the accounts use. Credentials among them live in the secure store.</summary>
public static class PrefKeys
{
    public const string LoggedType = "LoggedType";
    public const string unique_identifier = "unique_identifier";
    public const string GuestPlayerName = "GuestPlayerName";
    public const string email_account = "email_account";
    public const string password = "password";
    public const string fullName = "fullName";
    public const string PhoneNumber = "PhoneNumber";
    public const string username = "username";
    public const string PayerID = "PayerID";
    public const string account_reset = "account_reset";
    public const string email_account_backup = "email_account_backup";
    public const string password_backup = "password_backup";
    public const string PhoneNumber_backup = "PhoneNumber_backup";
    public const string fullName_backup = "fullName_backup";
    public const string Coins_backup = "Coins_backup";
    public const string Coins = "Coins";

    /// <summary>The keys kept in the secure store rather than the plain preferences.</summary>
    public static readonly IReadOnlySet<string> Credentials = new HashSet<string>(StringComparer.Ordinal) { email_account, password, password_backup, facebook_access_token };

    /// <summary>The values of <see cref="LoggedType"/>.</summary>
    public const string Guest = "Guest";
    public const string Facebook = "Facebook";
    /// <summary>The social network's access token of a social login, for the automatic login of later starts.</summary>
    public const string facebook_access_token = "facebook_access_token";
    public const string EmailAccount = "EmailAccount";
}
