using Engine;

namespace Plinth.PlayfabBundleProvider;

/// <summary>
/// Bundles kept in the backend's file storage: one downloaded before comes from the store's download cache, any other
/// from the key's download address, loaded as a standard bundle.
/// </summary>
public class PlayFabStorageAssetBundleProvider : BundleProvider
{
    public override void Provide(ProvideHandle handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        if (TryProvideDownloaded(handle))
        {
            return;
        }

        var requested = handle.Location;
        PlayfabContent.Resolve(handle, url => PlayfabContent.Forward<ContentBundle>(handle, new ResourceLocation(
            requested.PrimaryKey, url, typeof(BundleProvider).FullName!, typeof(ContentBundle),
            requested.Dependencies.ToArray(), requested.Data, requested.Labels, requested.Group)));
    }
}
