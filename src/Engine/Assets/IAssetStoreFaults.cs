namespace Engine;

/// <summary>
/// Failures a store meets instead of the real outcome of a load or an operation: the seam tests script a store's
/// failures through. A store in play has none.
/// </summary>
public interface IAssetStoreFaults
{
    /// <summary>The failure of the whole operation, or null to run it.</summary>
    Exception? For(StoreOperation operation);

    /// <summary>The failure of loading the asset at <paramref name="location"/>, or null to load it.</summary>
    Exception? For(ResourceLocation location);
}
