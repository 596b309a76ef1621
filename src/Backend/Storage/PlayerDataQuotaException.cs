namespace Backend.Storage;

/// <summary>A player-data write the player's quota does not leave room for; nothing of it was written.</summary>
public sealed class PlayerDataQuotaException : Exception
{
    public PlayerDataQuotaException()
    {
    }

    public PlayerDataQuotaException(string message)
        : base(message)
    {
    }

    public PlayerDataQuotaException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
