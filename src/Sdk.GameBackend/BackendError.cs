namespace Sdk.GameBackend;

/// <summary>A failed call as its error callback receives it.</summary>
public sealed class BackendError
{
    public BackendError(BackendErrorCode error, string errorMessage, int httpCode = 0, string apiEndpoint = "", TimeSpan? retryAfter = null)
    {
        Error = error;
        ErrorMessage = errorMessage ?? string.Empty;
        HttpCode = httpCode;
        ApiEndpoint = apiEndpoint ?? string.Empty;
        RetryAfter = retryAfter;
    }

    public BackendErrorCode Error { get; }

    public string ErrorMessage { get; }

    /// <summary>The reply's HTTP status; 0 when no reply came.</summary>
    public int HttpCode { get; }

    public string ApiEndpoint { get; }

    /// <summary>
    /// How long the service asked the caller to wait before calling again (<see cref="BackendErrorCode.TooManyRequests"/>);
    /// the client itself sends nothing until then. None when the service asked for no wait.
    /// </summary>
    public TimeSpan? RetryAfter { get; }

    /// <summary>One line for a log: where, which code, what the service said. Nothing of the request is in it.</summary>
    public string GenerateErrorReport() =>
        ApiEndpoint + ": " + Error + " (" + (int)Error + "): " + ErrorMessage
        + (RetryAfter is { } wait ? " (retry after " + Math.Ceiling(wait.TotalSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture) + " s)" : string.Empty);

    public override string ToString() => GenerateErrorReport();
}
