/*
 * Carries the bodies of the calls that write and read a player's keyed text records, each with its
 * own read permission.
 */
using System.Text.Json.Serialization;

namespace Quorrel.Contracts.Backend;

/// <summary>Who may read a player-data record: "Public" (everyone) or "Private" (its owner).</summary>
[JsonConverter(typeof(JsonStringEnumConverter<UserDataPermission>))]
public enum UserDataPermission
{
    /// <summary>
    /// First, hence the zero value: a record whose permission is never set counts as Private.
    /// </summary>
    Private,
    Public,
}

public sealed class UpdateUserDataRequest
{
    public Dictionary<string, string?>? Data { get; set; }
    public List<string>? KeysToRemove { get; set; }
    /// <summary>
    /// Null when left out, which stays distinct from an explicit Private.
    /// </summary>
    public UserDataPermission? Permission { get; set; }
}

public sealed class UpdateUserDataResult
{
    public uint DataVersion { get; set; }
}

public sealed class GetUserDataRequest
{
    public string? PlayFabId { get; set; }
    public List<string>? Keys { get; set; }
    /// <summary>
    /// Null means no version was given, while 0 is a version like any other.
    /// </summary>
    public uint? IfChangedFromDataVersion { get; set; }
}

public sealed class UserDataRecord
{
    public string? Value { get; set; }
    public DateTime LastUpdated { get; set; }
    public UserDataPermission Permission { get; set; }
}

public sealed class GetUserDataResult
{
    public Dictionary<string, UserDataRecord> Data { get; set; } = new();
    public uint DataVersion { get; set; }
}
