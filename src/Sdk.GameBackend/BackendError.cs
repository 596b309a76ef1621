namespace Sdk.GameBackend;

/// <summary>A failed call as its error callback receives it.</summary>
public sealed class BackendError
{
    public BackendError(BackendErrorCode error, string errorMessage, int httpCode = 0, string apiEndpoint = "")
    {
        Error = error;
        ErrorMessage = errorMessage ?? string.Empty;
        HttpCode = httpCode;
        ApiEndpoint = apiEndpoint ?? string.Empty;
    }

    public BackendErrorCode Error { get; }

    public string ErrorMessage { get; }

    /// <summary>The reply's HTTP status; 0 when no reply came.</summary>
    public int HttpCode { get; }

    public string ApiEndpoint { get; }

    /// <summary>One line for a log: where, which code, what the service said. Nothing of the request is in it.</summary>
    public string GenerateErrorReport() => ApiEndpoint + ": " + Error + " (" + (int)Error + "): " + ErrorMessage;

    public override string ToString() => GenerateErrorReport();
}
