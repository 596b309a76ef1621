using Engine;
using Sdk.GameBackend;

namespace Plinth.PlayfabBundleProvider;

/// <summary>The text of a remote catalog's version file kept in the backend's file storage.</summary>
public class PlayFabStorageHashProvider : ResourceProviderBase
{
    public override void Provide(ProvideHandle handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        var requested = handle.Location;

        // A version file that is not there means nothing was published yet (an ordinary state of a new service), and
        // no session means the account module has not logged in yet and says so itself: neither is an error of the
        // check, which still ends as "no update" and runs again on its schedule.
        PlayfabContent.Resolve(
            handle,
            url => PlayfabContent.Forward<string>(handle, new ResourceLocation(requested.PrimaryKey, url, typeof(TextDataProvider).FullName!, typeof(string))),
            quiet: static error => error.Error is BackendErrorCode.ContentNotFound or BackendErrorCode.NotLoggedIn);
    }
}
