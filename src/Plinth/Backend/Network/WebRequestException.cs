namespace Plinth.Network;

/// <summary>A web request that failed; the message is the request's error text.</summary>
public sealed class WebRequestException : Exception
{
    public WebRequestException()
    {
    }

    public WebRequestException(string message)
        : base(message)
    {
    }

    public WebRequestException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
