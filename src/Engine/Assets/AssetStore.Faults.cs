namespace Engine;

// The failures tests ask for, kept in their own type.
public sealed partial class AssetStore
{
    /// <summary>The failures tests ask this store for (see <see cref="AssetStoreFaults"/>).</summary>
    public AssetStoreFaults Faults { get; } = new();

    private Exception? InjectedFailure(StoreOperation operation) => Faults.For(operation);

    private Exception? InjectedFailure(ResourceLocation location) => Faults.For(location);
}
