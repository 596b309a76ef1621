namespace Engine;

// The failures a test scripts, kept in their own part.
public sealed partial class AssetStore
{
    /// <summary>Where this store's failures come from (a test's script); none fails nothing.</summary>
    public IAssetStoreFaults? FaultSource { get; set; }

    private Exception? InjectedFailure(StoreOperation operation) => FaultSource?.For(operation);

    private Exception? InjectedFailure(ResourceLocation location) => FaultSource?.For(location);
}
