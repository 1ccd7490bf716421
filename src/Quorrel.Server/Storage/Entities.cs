namespace Quorrel.Server.Storage;

/// <summary>A player's account: identity, the ways to log in, and the version of its records.</summary>
public sealed class PlayerAccount
{
    public string Id { get; set; } = "";
    public string EntityId { get; set; } = "";
    public DateTime CreatedAt { get; set; }
    public DateTime LastLoginAt { get; set; }
    public string? CustomId { get; set; }
    public string? FacebookId { get; set; }

    /// <summary>The address in lower case, as logins and recovery look it up.</summary>
    public string? Email { get; set; }
    public string? Username { get; set; }

    /// <summary>The user name in lower case: user names are unique regardless of case.</summary>
    public string? UsernameKey { get; set; }
    public string? PasswordHash { get; set; }
    public string? DisplayName { get; set; }

    /// <summary>The display name in lower case: display names are unique regardless of case.</summary>
    public string? DisplayNameKey { get; set; }

    /// <summary>Raised by every change of the player's records.</summary>
    public long DataVersion { get; set; }

    public Wallet? Wallet { get; set; }
}

/// <summary>One player-data record: a text value under a key, public or private.</summary>
public sealed class UserRecord
{
    public string PlayerId { get; set; } = "";
    public string Key { get; set; } = "";
    public string Value { get; set; } = "";
    public bool IsPublic { get; set; }
    public DateTime LastUpdated { get; set; }

    /// <summary>The UTF-8 length of key and value, for the per-player size limit.</summary>
    public int Size { get; set; }
}

/// <summary>
/// A player's coin balance, owned by the server. <see cref="Balance"/> is every coin;
/// <see cref="Withdrawable"/> is the part that may be sold for money (coins bought by payment and
/// prizes won), never more than the balance; the rest are bonus coins (rewards and other gifts).
/// </summary>
public sealed class Wallet
{
    public string PlayerId { get; set; } = "";
    public long Balance { get; set; }
    public long Withdrawable { get; set; }
    public DateTime UpdatedAt { get; set; }
}

/// <summary>One change of a balance: why, for what, and the balance it left.</summary>
public sealed class LedgerEntry
{
    public long Id { get; set; }
    public string PlayerId { get; set; } = "";
    public long Delta { get; set; }
    public string Reason { get; set; } = "";

    /// <summary>What the change was for (a cue, a match, a reward slot); unique per player and reason.</summary>
    public string? Reference { get; set; }
    public long BalanceAfter { get; set; }

    /// <summary>The withdrawable part of the balance after the change.</summary>
    public long WithdrawableAfter { get; set; }
    public DateTime CreatedAt { get; set; }
}

public enum AuthTokenKind
{
    SessionTicket = 0,
    EntityToken = 1,
}

/// <summary>A session ticket or entity token, kept only as the hash of its text.</summary>
public sealed class AuthToken
{
    public string Hash { get; set; } = "";
    public AuthTokenKind Kind { get; set; }
    public string PlayerId { get; set; } = "";
    public DateTime ExpiresAt { get; set; }

    /// <summary>The login that issued the token: a ticket and its entity token share it, so a logout ends both.</summary>
    public string? SessionId { get; set; }
}

/// <summary>One direction of a friendship: <see cref="PlayerId"/> lists <see cref="FriendId"/>.</summary>
public sealed class Friendship
{
    public string PlayerId { get; set; } = "";
    public string FriendId { get; set; } = "";
    public DateTime CreatedAt { get; set; }
}

/// <summary>A password-recovery link, kept as the hash of its token; usable once, until it expires.</summary>
public sealed class RecoveryToken
{
    public string Hash { get; set; } = "";
    public string PlayerId { get; set; } = "";
    public DateTime ExpiresAt { get; set; }
    public DateTime? UsedAt { get; set; }
}
