namespace Engine;

/// <summary>The store's operations that tests can make fail.</summary>
public enum StoreOperation
{
    Initialize,
    CheckCatalogUpdates,
    UpdateCatalogs,
    GetDownloadSize,
    DownloadDependencies,
}
