namespace Sdk.GameBackend;

/// <summary>
/// Why a backend call failed. The numbers below 1000 come from the client itself (the call never got a reply it
/// could read); the others are the service's own and travel in the error reply.
/// </summary>
public enum BackendErrorCode
{
    Unknown = 1,
    ConnectionError = 2,
    RequestTimeout = 3,
    InvalidResponse = 4,
    NotLoggedIn = 5,
    InvalidParams = 1000,
    AccountNotFound = 1001,
    InvalidTitleId = 1004,
    InvalidDisplayName = 1009,
    LinkedAccountAlreadyClaimed = 1011,
    AccountAlreadyLinked = 1012,
    InvalidSocialToken = 1013,
    AccountNotLinked = 1014,
    StatisticNotFound = 1015,
    NotAuthenticated = 1074,
    NotAuthorized = 1089,
    DataTooLarge = 1090,
    ReservedKey = 1091,
    ServiceUnavailable = 1123,

    /// <summary>The player's stored data would go over what one player may keep (keys or bytes).</summary>
    DataQuotaExceeded = 1124,
    ContentNotFound = 1131,
    LinkedIdAlreadyClaimed = 1184,

    /// <summary>Too many calls of this player or from this address; <see cref="BackendError.RetryAfter"/> says how long to wait.</summary>
    TooManyRequests = 1199,
    SessionExpired = 1290,
    AccountDeleted = 1322,
}
