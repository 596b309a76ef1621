namespace Sdk.GameBackend;

/// <summary>The body of every refused call.</summary>
public sealed class ErrorReply
{
    public int ErrorCode { get; set; }

    public string Error { get; set; } = string.Empty;

    public string Message { get; set; } = string.Empty;
}
