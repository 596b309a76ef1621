using Engine;
using Sdk.GameBackend;

namespace Plinth.PlayfabBundleProvider;

/// <summary>
/// What the three backend content providers share: the location scheme, turning a key into a download address
/// through the backend, and putting the providers in a store. The store only ever uses providers put in it this
/// way, never one a catalog names by a type of its own.
/// </summary>
public static class PlayfabContent
{
    public const string Scheme = "playfab://";

    /// <summary>The backend the providers ask; the game's client unless a test sets another.</summary>
    public static Func<IGameBackendClient> Client { get; set; } = static () => GameBackendClient.Current;

    public static void Register(AssetStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.RegisterProvider(new PlayFabStorageAssetBundleProvider());
        store.RegisterProvider(new PlayFabStorageHashProvider());
        store.RegisterProvider(new PlayFabStorageJsonAssetProvider());
    }

    /// <summary>
    /// How an update is packed for the backend's file storage: its bundles named by this scheme and served by the
    /// backend bundle provider, under the keys the shipped catalog's remote section names ("content/...").
    /// </summary>
    public static ContentPackOptions PackOptions(string version, string? shippedFolder) => new()
    {
        Version = version,
        KeyPrefix = "content/",
        LocationPrefix = Scheme,
        BundleProvider = typeof(PlayFabStorageAssetBundleProvider).FullName,
        BaseFolder = shippedFolder,
    };

    /// <summary>The storage key a location id names: the id with every occurrence of the scheme removed.</summary>
    public static string KeyOf(string internalId) => internalId.Replace(Scheme, string.Empty, StringComparison.Ordinal);

    /// <summary>
    /// Asks the backend for the download address of the location's key, and continues on the store's frame step with
    /// it. A refusal is written to the error log and fails the handle with the report, so the store's operation ends
    /// instead of waiting; one that <paramref name="quiet"/> takes for an ordinary answer fails it without a log line,
    /// as an expected outcome.
    /// </summary>
    internal static void Resolve(ProvideHandle handle, Action<string> withUrl, Func<BackendError, bool>? quiet = null)
    {
        var key = KeyOf(handle.Location.InternalId);
        var store = handle.Store;
        var client = Client();
        if (client.BaseAddress == null)
        {
            // A game that plays without a backend has no remote content; that is how it was set up, not a failure.
            var message = "No game backend is set, so '" + key + "' cannot be fetched.";
            EngineLog.Log(message);
            handle.Complete<object>(null, false, new InvalidOperationException(message));
            return;
        }

        client.GetContentDownloadUrl(
            new GetContentDownloadUrlRequest { Key = key, ThruCDN = false },
            result => store.Post(() =>
            {
                if (string.IsNullOrEmpty(result.URL))
                {
                    Fail(handle, "The backend gave no download address for " + key);
                    return;
                }

                withUrl(result.URL);
            }),
            error =>
            {
                var report = error.GenerateErrorReport();
                if (quiet?.Invoke(error) == true)
                {
                    // Nothing to fetch yet: the one who asked says so in its own words.
                    handle.Complete<object>(null, false, new ContentNotPublishedException(report));
                    return;
                }

                EngineLog.LogError(report);
                handle.Complete<object>(null, false, new InvalidOperationException(report));
            });
    }

    /// <summary>Completes the handle with what the store loaded from the address, as a failure when the load failed.</summary>
    internal static void Forward<T>(ProvideHandle handle, ResourceLocation location)
    {
        var load = handle.Store.ProvideResource<T>(location);
        load.Completed += op =>
        {
            var failed = op.Status != AssetOperationStatus.Succeeded;
            handle.Complete(failed ? default : op.Result, !failed, failed ? op.OperationException : null);

            // The outer request holds the result from here on.
            handle.Store.Release(op);
        };
    }

    private static void Fail(ProvideHandle handle, string message)
    {
        EngineLog.LogError(message);
        handle.Complete<object>(null, false, new InvalidOperationException(message));
    }
}
