namespace Engine;

/// <summary>How <see cref="ContentPacker"/> names and places what it packs.</summary>
public sealed class ContentPackOptions
{
    /// <summary>The version the packed catalog carries and its version file holds; a new one is what clients detect.</summary>
    public string Version { get; init; } = string.Empty;

    /// <summary>The storage keys of the catalog, its version file and the bundles start with this.</summary>
    public string KeyPrefix { get; init; } = "content/";

    /// <summary>Put before a bundle's storage key to make its location id (such as a backend scheme).</summary>
    public string LocationPrefix { get; init; } = string.Empty;

    /// <summary>The provider the packed catalog names for its bundles; the store's standard one when none.</summary>
    public string? BundleProvider { get; init; }

    /// <summary>
    /// The content as shipped: an asset whose file is the same there stays out of the bundles, so clients download
    /// only what changed. None packs every asset.
    /// </summary>
    public string? BaseFolder { get; init; }

    public string CatalogFile { get; init; } = "catalog.json";
}
