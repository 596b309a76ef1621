namespace Backend.Storage;

/// <summary>One account as the store keeps it.</summary>
public sealed record PlayerRow(string PlayerId, string TitleId, string? DisplayName, long Created, bool Deleted);
