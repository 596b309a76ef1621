namespace Backend.Storage;

/// <summary>A session to open with an account in the same transaction: its ticket's hash, its end, and how many of the player's newest sessions stay.</summary>
public sealed record NewSession(string TicketHash, long ExpiresAt, int Keep);
