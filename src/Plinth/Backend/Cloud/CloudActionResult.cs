namespace Plinth.Core;

/// <summary>The outcome of a login.</summary>
public enum CloudActionResult
{
    Success = 0,
    AccountNotFound = 1,
    ServiceUnavailable = 2,
    UnknownError = 3,
    Timeout = 4,
    NewAccountCreated = 5,
}
