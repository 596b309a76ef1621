namespace Engine;

/// <summary>The store has nothing under the key asked for, or the key is not an acceptable address.</summary>
public sealed class InvalidKeyException : Exception
{
    public InvalidKeyException()
    {
    }

    public InvalidKeyException(string message)
        : base(message)
    {
    }

    public InvalidKeyException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
