namespace Engine;

/// <summary>Where a catalog's remote version lives: the catalog itself and the text of its version ("hash").</summary>
public sealed class RemoteCatalogInfo
{
    public string Catalog { get; set; } = string.Empty;

    public string Hash { get; set; } = string.Empty;

    public string? CatalogProvider { get; set; }

    public string? HashProvider { get; set; }
}
