namespace Quorrel.Server.Social;

/// <summary>
/// A person of the stand-in social network: an id, the name others see, and what they sign in with (a user
/// name and a password). A person brought over from the network's former file has neither until they claim
/// themselves (<see cref="ClaimTickets"/>).
/// </summary>
public sealed class SocialPerson
{
    public const int MaxIdLength = 32;
    public const int MaxNameLength = 40;
    public const int MinUserNameLength = 3, MaxUserNameLength = 30;

    /// <summary>"S" and 16 hexadecimal digits: the user id the game and the backend know the person by.</summary>
    public string Id { get; set; } = "";
    public string Name { get; set; } = "";
    public string? UserName { get; set; }

    /// <summary>The user name in lower case: user names are unique regardless of case.</summary>
    public string? UserNameKey { get; set; }
    public string? PasswordHash { get; set; }
    public DateTime CreatedAt { get; set; }

    /// <summary>A keyed hash of the address the person was created from, for the cap per address; none for imported people.</summary>
    public string? CreatedFrom { get; set; }

    public bool HasPassword => PasswordHash is not null;

    /// <summary>The first word of the name, as the network answers "first_name".</summary>
    public string FirstName => Name.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? Name;
}
