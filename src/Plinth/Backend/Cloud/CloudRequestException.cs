namespace Plinth.Core;

/// <summary>A backend call that failed; the message is the backend's error text.</summary>
public class CloudRequestException : Exception
{
    public CloudRequestException()
    {
    }

    public CloudRequestException(string message)
        : base(message)
    {
    }

    public CloudRequestException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
