namespace Backend.Storage;

/// <summary>A session ticket (kept only as its hash), its player and when it stops being accepted.</summary>
public sealed record SessionRow(string PlayerId, string TitleId, long ExpiresAt);
