namespace Engine;

/// <summary>Where an asset-store operation stands: still running (None), or ended.</summary>
public enum AssetOperationStatus
{
    None = 0,
    Succeeded = 1,
    Failed = 2,
}
