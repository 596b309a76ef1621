namespace Sdk.GameBackend;

public sealed class LoginResult
{
    public string PlayFabId = string.Empty;

    /// <summary>The session ticket; the client keeps it for the calls that follow. Never log it.</summary>
    public string SessionTicket = string.Empty;

    public bool NewlyCreated;

    /// <summary>Seconds the ticket stays valid.</summary>
    public long TicketLifetimeSeconds;

    public GetPlayerCombinedInfoResultPayload? InfoResultPayload;
}
