namespace Backend.Storage;

/// <summary>What one player may hold in player data: keys, and bytes (UTF-8) over all their values.</summary>
public sealed record PlayerDataQuota(int MaxKeys, long MaxBytes);
