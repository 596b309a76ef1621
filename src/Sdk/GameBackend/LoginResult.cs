namespace Sdk.GameBackend;

public sealed class LoginResult
{
    public string PlayFabId { get; set; } = string.Empty;

    /// <summary>The session ticket; the client keeps it for the calls that follow. Never log it.</summary>
    public string SessionTicket { get; set; } = string.Empty;

    public bool NewlyCreated { get; set; }

    /// <summary>Seconds the ticket stays valid.</summary>
    public long TicketLifetimeSeconds { get; set; }

    public GetPlayerCombinedInfoResultPayload? InfoResultPayload { get; set; }
}
