namespace Sdk.GameBackend;

/// <summary>The body of every refused call.</summary>
public sealed class ErrorReply
{
    public int ErrorCode;

    public string Error = string.Empty;

    public string Message = string.Empty;
}
