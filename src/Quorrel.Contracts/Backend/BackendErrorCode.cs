namespace Quorrel.Contracts.Backend;

/// <summary>
/// Error numbers of the backend's public API (the <c>errorCode</c> of an error envelope).
/// <see cref="ConnectionError"/> and <see cref="JsonParseError"/> never come from the server:
/// the client reports them when no readable answer arrived.
/// </summary>
public enum BackendErrorCode
{
    Unknown = 1,
    ConnectionError = 2,
    JsonParseError = 3,
    InvalidParams = 1000,
    AccountNotFound = 1001,
    InvalidEmailAddress = 1005,
    EmailAddressNotAvailable = 1006,
    InvalidUsername = 1007,
    InvalidPassword = 1008,
    UsernameNotAvailable = 1009,
    NameNotAvailable = 1058,
    NotAuthenticated = 1074,
    NotAuthorized = 1089,
    InvalidSessionTicket = 1100,
    InvalidEmailOrPassword = 1142,
    KeyLengthExceeded = 1145,
    DataLengthExceeded = 1146,
    TooManyKeys = 1147,
    UsersAlreadyFriends = 1183,
    APIClientRequestRateLimitExceeded = 1199,
}
