using Engine;

namespace Plinth.PlayfabBundleProvider;

/// <summary>
/// Takes the place of the standard JSON provider, so remote catalogs may live in the backend's file storage; any
/// other location it reads exactly as the standard provider does.
/// </summary>
public class PlayFabStorageJsonAssetProvider : JsonAssetProvider
{
    public override string ProviderId => typeof(JsonAssetProvider).FullName!;

    public override void Provide(ProvideHandle handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        var requested = handle.Location;
        if (!requested.InternalId.StartsWith(PlayfabContent.Scheme, StringComparison.Ordinal))
        {
            base.Provide(handle);
            return;
        }

        PlayfabContent.Resolve(handle, url => PlayfabContent.Forward<object>(handle, new ResourceLocation(
            requested.PrimaryKey, url, ProviderId, requested.ResourceType)));
    }
}
