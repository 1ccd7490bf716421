namespace Quorrel.Contracts.Backend;

/// <summary>The paths of the backend's operations, relative to the server's base address.</summary>
public static class Operations
{
    public const string LoginWithCustomID = "Client/LoginWithCustomID";
    public const string LoginWithEmailAddress = "Client/LoginWithEmailAddress";
    public const string LoginWithFacebook = "Client/LoginWithFacebook";
    public const string RegisterPlayFabUser = "Client/RegisterPlayFabUser";
    public const string UpdateUserTitleDisplayName = "Client/UpdateUserTitleDisplayName";
    public const string UpdateUserData = "Client/UpdateUserData";
    public const string GetUserData = "Client/GetUserData";
    public const string GetPhotonAuthenticationToken = "Client/GetPhotonAuthenticationToken";
    public const string SendAccountRecoveryEmail = "Client/SendAccountRecoveryEmail";
    public const string GetFriendsList = "Client/GetFriendsList";
    public const string AddFriend = "Client/AddFriend";
    public const string RemoveFriend = "Client/RemoveFriend";
    /// <summary>Our addition to the hosted backend's operations: revokes the caller's ticket and entity token.</summary>
    public const string Logout = "Client/Logout";
    /// <summary>Our addition: the account's mobile-money number, changed after its password is checked.</summary>
    public const string UpdatePhoneNumber = "Client/UpdatePhoneNumber";
    public const string ExecuteFunction = "CloudScript/ExecuteFunction";

    /// <summary>Header carrying the session ticket of a login.</summary>
    public const string SessionTicketHeader = "X-Authorization";

    /// <summary>Header carrying the entity token of a login (cloud functions).</summary>
    public const string EntityTokenHeader = "X-EntityToken";
}
