using System.Collections;
using Engine;

namespace Plinth.Core;

/// <summary>
/// The asset cache over the asset store. Start-up preloads a label (every asset marked "Prewarm") with one store
/// operation, and from then on those assets are read synchronously by address, so a link's first
/// <see cref="LinkTo{T}.Value"/> is one dictionary lookup. It also loads and keeps templates, serves singleton
/// assets, releases what it preloaded when the application is destroyed, and wraps the remote-content operations.
/// Main thread only.
/// </summary>
public static class AddrCache
{
    private static readonly Dictionary<string, object> _preloadedAssets = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, AssetOperation> _preloadedOperations = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, LabelLoad> _loadedLabels = new(StringComparer.Ordinal);
    private static IPromise? _initPromise;

    // An application that is destroyed lets go of what the cache holds, before the pools go (stage 1).
    static AddrCache() => AppTeardown.Register(Dispose, stage: 0);

    private static AssetStore Store => AssetStore.Current;

    /// <summary>Loads every asset with the label into the cache; a label asked for before gives its first promise again.</summary>
    public static IPromise<IEnumerable<object>> PreloadAll(string label)
    {
        ArgumentNullException.ThrowIfNull(label);
        if (_loadedLabels.TryGetValue(label, out var known))
        {
            return known.Promise;
        }

        var store = Store;
        _initPromise ??= store.Initialize().GetPromiseWithoutResult();
        var request = new LabelLoad(Promise<IEnumerable<object>>.Create());
        _loadedLabels[label] = request;
        var promise = request.Promise;
        _initPromise.Done(() => StartLabel(store, label, request));
        _initPromise.Catch(e =>
        {
            // Without this, start-up would wait for the label for ever.
            EngineLog.LogError($"The asset store could not be initialised, so the label '{label}' cannot be preloaded: {e.Message}");
            if (promise.CurrentState == PromiseState.Pending)
            {
                promise.Reject(e);
            }
        });
        return promise;
    }

    /// <summary>Whether the address is in the cache (its object may have been destroyed since).</summary>
    public static bool Loaded(string address) => address != null && _preloadedAssets.ContainsKey(address);

    public static T? GetAsset<T>(string address)
        where T : class
    {
        if (address != null && _preloadedAssets.TryGetValue(address, out var asset))
        {
            return asset as T;
        }

        if (!string.IsNullOrEmpty(address) && address != Link.NULL)
        {
            EngineLog.LogError("Cannot get preloaded asset of type '" + typeof(T).Name + "' at address '" + address
                + "'. Before accessing synchronous link property 'Value', you need to call async method AddrCache.Preload(addressable label) or mark asset type with [PrewardAsset]");
        }

        return null;
    }

    public static bool TryGetAsset<T>(string address, out T? asset)
        where T : class
    {
        if (address == null || !_preloadedAssets.TryGetValue(address, out var cached))
        {
            asset = null;
            return false;
        }

        asset = cached as T;
        return IsLive(asset);
    }

    public static T? GetSingletonAsset<T>()
        where T : class => GetAsset<T>(typeof(T).ToAddress());

    public static bool IsPrewarmed<T>() => _preloadedAssets.ContainsKey(typeof(T).ToAddress());

    /// <summary>The component of type <typeparamref name="T"/> of the first cached live template that has one.</summary>
    public static T? GetPrefab<T>()
        where T : class => GetPrefabs<T>().FirstOrDefault();

    public static IEnumerable<T> GetPrefabs<T>()
        where T : class
    {
        foreach (var asset in _preloadedAssets.Values)
        {
            if (asset is SceneObject { IsAlive: true } template && template.GetComponent<T>() is { } component)
            {
                yield return component;
            }
        }
    }

    public static IEnumerable<T> GetAssets<T>()
        where T : class
    {
        foreach (var asset in _preloadedAssets.Values)
        {
            if (asset is T match)
            {
                yield return match;
            }
        }
    }

    public static IEnumerable<(string link, object)> GetPrewarmedAssets()
    {
        foreach (var pair in _preloadedAssets)
        {
            yield return (pair.Key, pair.Value);
        }
    }

    /// <summary>
    /// Loads the template at the address and keeps it in the cache; a live cached template that fits wins over the
    /// fresh one. The load always runs, and its failure rejects even when a template is cached.
    /// </summary>
    public static IPromise<T> LoadPrefab<T>(string address)
        where T : class
    {
        var result = Promise<T>.Create();
        var load = Store.LoadAsset<SceneObject>(address).GetPromise();
        load.Done(template =>
        {
            if (_preloadedAssets.TryGetValue(address, out var cached))
            {
                if (cached is SceneObject { IsAlive: true } kept && kept.GetComponent<T>() is { } keptComponent)
                {
                    result.Resolve(keptComponent);
                    return;
                }

                _preloadedAssets.Remove(address);
            }

            var component = template.GetComponent<T>();
            if (component == null)
            {
                result.Reject(new InvalidOperationException());
                return;
            }

            _preloadedAssets[address] = template;
            result.Resolve(component);
        });
        load.Catch(e => result.Reject(e));
        return result;
    }

    public static IPromise<T> LoadSignletonPrefab<T>()
        where T : class => LoadPrefab<T>(typeof(T).ToAddress());

    /// <summary>The asset at the singleton address of <typeparamref name="T"/>: cached, or loaded without entering the cache.</summary>
    public static IPromise<T> LoadSingletonAsset<T>()
        where T : class
    {
        var address = typeof(T).ToAddress();
        if (_preloadedAssets.TryGetValue(address, out var cached))
        {
            return Promise<T>.Resolved((cached as T)!);
        }

        return Store.LoadAsset<T>(address).GetPromise();
    }

    /// <summary>Gives back a preloaded label and removes the addresses it added; false when it is not preloaded.</summary>
    public static bool ReleaseAll(string label)
    {
        if (label == null || !_preloadedOperations.Remove(label, out var operation))
        {
            return false;
        }

        operation.Release();
        if (_loadedLabels.Remove(label, out var request))
        {
            foreach (var address in request.Addresses)
            {
                _preloadedAssets.Remove(address);
            }
        }

        return true;
    }

    /// <summary>Releases every preloaded label, forgets the store's catalogs and empties the cache, so the next preload starts afresh.</summary>
    public static void Dispose()
    {
        foreach (var label in _preloadedOperations.Keys.ToList())
        {
            try
            {
                ReleaseAll(label);
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }

        Store.ClearResourceLocators();
        _preloadedOperations.Clear();
        _preloadedAssets.Clear();
        _loadedLabels.Clear();
        _initPromise = null;
    }

    /// <summary>The keys of the remote content to download and its size; an empty list and 0 when there is nothing.</summary>
    public static IPromise<(IList<object>, long)> CheckForUpdates()
    {
        var result = Promise<(IList<object>, long)>.Create();
        var store = Store;
        // Read from the operation itself, not through a typed promise, which would log every failed check as an
        // exception: the provider that failed has said why, and a failed check only means no update now.
        var checking = store.CheckForCatalogUpdates(autoReleaseHandle: true);
        Action<AssetOperation<List<string>>> checkedCatalogs = done =>
        {
            var catalogs = done.Status == AssetOperationStatus.Succeeded ? done.Result : null;
            if (done.Status != AssetOperationStatus.Succeeded && done.OperationException is not IExpectedOutcome)
            {
                EngineLog.Log("The content update check did not complete: " + done.OperationException?.Message);
            }

            if (catalogs == null || catalogs.Count == 0)
            {
                EngineLog.Log("No content to update");
                result.Resolve((new List<object>(), 0L));
                return;
            }

            var update = store.UpdateCatalogs(catalogs, autoReleaseHandle: true).GetPromise();
            update.Done(locators =>
            {
                foreach (var locator in locators)
                {
                    EngineLog.Log("Received catalog to update: " + locator.Id);
                }

                if (locators.Count == 0)
                {
                    EngineLog.Log("Empty catalog received");
                    result.Resolve((new List<object>(), 0L));
                    return;
                }

                var keys = locators[0].Keys.ToList();
                var size = store.GetDownloadSize(keys).GetPromise();
                size.Done(bytes => result.Resolve((keys, bytes)));
                size.Catch(e => NoUpdate(result, "Cannot get the download size of the content update: " + e.Message));
            });

            // A failed update would otherwise leave the check pending for ever.
            update.Catch(e => NoUpdate(result, "Cannot update the content catalogs: " + e.Message));
        };
        checking.Completed += checkedCatalogs;
        return result;
    }

    /// <summary>Bytes to download for the assets labelled "Remote"; 0 when there are none or the request fails.</summary>
    public static IPromise<long> GetDownloadSize()
    {
        var result = Promise<long>.Create();
        try
        {
            var store = Store;
            if (store.ResourceLocators[0].Locate("Remote", null, out var locations))
            {
                store.GetDownloadSize(locations).GetPromise().Always(bytes => result.Resolve(bytes));
            }
            else
            {
                result.Resolve(0L);
            }
        }
        catch (Exception e)
        {
            EngineLog.LogError("Error trying to get download size");
            EngineLog.LogException(e);
            if (result.CurrentState == PromiseState.Pending)
            {
                result.Resolve(0L);
            }
        }

        return result;
    }

    /// <summary>
    /// Downloads what the keys need, reporting (bytes so far, <paramref name="totalSize"/>) once per frame. Resolves when
    /// the download has ended well and is rejected with the store's failure otherwise, so a caller never restarts into
    /// content that is not there.
    /// </summary>
    public static IPromise DownloadUpdates(IList<object> assetsToDownload, long totalSize, FileDownloadHandler downloadCallback)
    {
        ArgumentNullException.ThrowIfNull(assetsToDownload);
        ArgumentNullException.ThrowIfNull(downloadCallback);
        var result = Promise.Create();
        var handle = Store.DownloadDependencies(assetsToDownload, MergeMode.Union, autoReleaseHandle: false);
        AppRoutines.Start(ReportProgress(handle, downloadCallback, totalSize));
        handle.GetPromise().Then(result.Resolve, e =>
        {
            EngineLog.LogError("The content download failed: " + e.Message);
            result.Reject(e);
        });
        return result;
    }

    public static IPromise DownloadUpdatesIfNeeded(FileDownloadHandler downloadCallback)
    {
        var result = Promise.Create();
        CheckForUpdates().Done(update =>
        {
            if (update.Item2 != 0)
            {
                DownloadUpdates(update.Item1, update.Item2, downloadCallback).Channel(result);
            }
            else
            {
                result.Resolve();
            }
        });
        return result;
    }

    /// <summary>Whether an asset is there to use: present, and not a destroyed object.</summary>
    internal static bool IsLive(object? asset) => asset switch
    {
        null => false,
        SceneObject obj => obj.IsAlive,
        Component component => component.IsAlive,
        _ => true,
    };

    private static void StartLabel(AssetStore store, string label, LabelLoad request)
    {
        var promise = request.Promise;
        if (!_loadedLabels.TryGetValue(label, out var current) || !ReferenceEquals(current, request))
        {
            // Disposed while the store was starting: the request is gone.
            return;
        }

        IList<ResourceLocation> locations;
        AssetOperation<IList<object?>> operation;
        try
        {
            store.ResourceLocators[0].Locate(label, null, out locations);
            operation = store.LoadAssets(locations);
        }
        catch (Exception e)
        {
            promise.Reject(e);
            return;
        }

        operation.Completed += done =>
        {
            if (!_loadedLabels.TryGetValue(label, out var now) || !ReferenceEquals(now, request))
            {
                done.Release();
                return;
            }

            if (done.Status != AssetOperationStatus.Succeeded && done.OperationException is not IExpectedOutcome)
            {
                promise.Reject(done.OperationException ?? new InvalidOperationException($"Preloading the label '{label}' failed."));
                return;
            }

            var results = done.Result;
            for (var i = 0; i < locations.Count; i++)
            {
                var address = locations[i].PrimaryKey;
                if (results[i] is { } asset && !_preloadedAssets.ContainsKey(address))
                {
                    request.Addresses.Add(address);
                    _preloadedAssets[address] = asset;
                }
            }

            _preloadedOperations[label] = done;
            promise.Resolve(results.Where(static a => a != null).Select(static a => a!).ToList());
        };
    }

    private static void NoUpdate(Promise<(IList<object>, long)> result, string error)
    {
        EngineLog.LogError(error);
        if (result.CurrentState == PromiseState.Pending)
        {
            result.Resolve((new List<object>(), 0L));
        }
    }

    private static IEnumerator ReportProgress(AssetOperation handle, FileDownloadHandler callback, long totalSize)
    {
        while (true)
        {
            if (handle.IsDone)
            {
                callback(totalSize, totalSize);
                yield break;
            }

            if (!handle.IsValid())
            {
                yield break;
            }

            callback((long)(handle.PercentComplete * (float)totalSize), totalSize);
            yield return null;
        }
    }

    private sealed class LabelLoad
    {
        public LabelLoad(Promise<IEnumerable<object>> promise) => Promise = promise;

        public Promise<IEnumerable<object>> Promise { get; }

        public List<string> Addresses { get; } = new();
    }
}
