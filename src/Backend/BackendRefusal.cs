using Sdk.GameBackend;

namespace Backend;

/// <summary>A call the service refuses, with the code the client reads.</summary>
public sealed class BackendRefusal : Exception
{
    public BackendRefusal(BackendErrorCode code, string message, TimeSpan? retryAfter = null)
        : base(message)
    {
        Code = code;
        RetryAfter = retryAfter;
    }

    public BackendRefusal()
    {
    }

    public BackendRefusal(string message)
        : base(message)
    {
    }

    public BackendRefusal(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public BackendErrorCode Code { get; } = BackendErrorCode.InvalidParams;

    /// <summary>How long the caller should wait before it calls again; none when waiting would not help.</summary>
    public TimeSpan? RetryAfter { get; }

    public int HttpStatus => Code switch
    {
        BackendErrorCode.NotAuthenticated or BackendErrorCode.SessionExpired or BackendErrorCode.InvalidSocialToken => 401,
        BackendErrorCode.NotAuthorized or BackendErrorCode.ReservedKey or BackendErrorCode.DataQuotaExceeded => 403,
        BackendErrorCode.AccountNotFound or BackendErrorCode.ContentNotFound => 404,
        BackendErrorCode.DataTooLarge => 413,
        BackendErrorCode.LinkedAccountAlreadyClaimed or BackendErrorCode.AccountAlreadyLinked => 409,
        BackendErrorCode.TooManyRequests => 429,
        BackendErrorCode.ServiceUnavailable => 503,
        _ => 400,
    };
}
